using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Logic.UI.Register.View;

/// <summary>
/// Lights the edge fades of the tag pages: a collider named "LeftTrigger" inside the trigger area means there
/// are tags to the left, "RightTrigger" tags to the right; other colliders are ignored.
/// </summary>
[TemplateComponent]
public sealed class RegisterChoosingTagsCol : Behaviour, ITriggerHandler2D
{
    public const string LeftTrigger = "LeftTrigger";
    public const string RightTrigger = "RightTrigger";

    public Image? leftMask;
    public Image? rightMask;

    protected override void Awake()
    {
        if (leftMask is not null) leftMask.Color = new Color(0, 0, 0, 0);
        if (rightMask is not null) rightMask.Color = Color.White;
    }

    public void OnTriggerEnter2D(Collider2D other) => Light(other, Color.White);

    public void OnTriggerExit2D(Collider2D other) => Light(other, new Color(1, 1, 1, 0));

    private void Light(Collider2D other, Color color)
    {
        var mask = other.GameObject.Name switch
        {
            LeftTrigger => leftMask,
            RightTrigger => rightMask,
            _ => null,
        };
        if (mask is not null) mask.Color = color;
    }
}
