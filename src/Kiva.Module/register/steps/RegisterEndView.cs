using Kiva.Engine.UI.Templates;

namespace Logic.UI.Register.View;

/// <summary>The end card's page.</summary>
[TemplateComponent]
public sealed class RegisterEndView : RegisterPlainStepView
{
    public new const int Step = 6;
    public const string PREFAB_PATH = "Prefabs/Register/register_end_view";
}
