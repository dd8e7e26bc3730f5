using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Logic.UI.Register.View;

/// <summary>A tag of the fixed table: its local id and its name.</summary>
public sealed record MemberTagInfo(string tagId, string tagName);

/// <summary>One tag on the tag pages, set in the template: the toggle's object (which also carries a 2D body
/// and colliders for the falling show), the tag's name and local id.</summary>
[TemplateComponent]
public sealed class MemberTag : Behaviour
{
    public string tag_name = string.Empty;
    public string tag_id = string.Empty;

    public GameObject tagObject => GameObject;

    public MemberTagInfo tagInfo => new(tag_id, tag_name);

    public Toggle? Toggle => GetComponent<Toggle>();
}

/// <summary>The sticker picture of a tag, for the end card.</summary>
public record struct TagSprites(Sprite? sprite, string tagId);
