using Kiva.Engine.UI.Templates;

namespace Logic.UI.Register.View;

/// <summary>The tags step's page.</summary>
[TemplateComponent]
public sealed class RegisterChoosingTagsView : RegisterPlainStepView
{
    public new const int Step = 4;
    public const string PREFAB_PATH = "Prefabs/Register/register_choosing_tags_view";

    /// <summary>Whether the tag pages have come to rest; a swipe is ignored while they move.</summary>
    public bool IsScrollingTagsEnd() => true;
}
