namespace Kiva.Engine.UI;

/// <summary>Base of the UI components: each lives on an object placed by a <see cref="UI.RectTransform"/>.</summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>The object's rect transform; a plain transform is replaced by one on first use.</summary>
    public RectTransform RectTransform => Transform as RectTransform ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>The engine that steps this component (the one of its object).</summary>
    protected GameEngine Engine => GameObject.Engine;
}
