using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Logic.UI.Register.View;

/// <summary>A step page that only says which step it is, with back and a next button, for steps whose own page is still to come.</summary>
[TemplateComponent]
public class RegisterPlainStepView : RegisterBaseView
{
    public Button? nextButton;
    public string prefabPath = string.Empty;

    protected override void Start()
    {
        base.Start();
        BindNextButton(nextButton);
    }

    protected override void OnDestroy()
    {
        onNextButtonHandler = null;
        ReleaseTemplatePath(prefabPath);
    }
}
