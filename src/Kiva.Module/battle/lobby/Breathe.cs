using Kiva.Engine.UI.Templates;
using Kiva.Engine;

namespace Battle.Lobby;

/// <summary>Grows and shrinks its object gently for as long as it is shown, to draw the eye.</summary>
[TemplateComponent]
public sealed class Breathe : Behaviour
{
    public float scale = 1.04f;
    public float seconds = 0.9f;

    private Tweener<System.Numerics.Vector3>? _tween;

    protected override void OnEnable()
    {
        Transform.LocalScale = System.Numerics.Vector3.One;
        _tween = Transform.TweenScale(scale, seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable()
    {
        _tween?.Kill();
        _tween = null;
    }
}
