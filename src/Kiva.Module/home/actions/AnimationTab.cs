using Kiva.Engine;
using Kiva.Engine.UI.Templates;

namespace Logic.UI.HomePage.Actions;

/// <summary>A category tab of the picker: its button hands the tab itself to the view.</summary>
[TemplateComponent]
public sealed class AnimationTab : Behaviour
{
    public AnimationView? view;

    public void OnClick() => view?.OnTabBtnCallback(Transform);
}
