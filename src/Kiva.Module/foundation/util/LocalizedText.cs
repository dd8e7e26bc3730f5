using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Common.Localization;

/// <summary>
/// Gives the text on its object the current language's text of <see cref="key"/>, so a view's fixed captions
/// speak the same language as its localized status and progress lines; a key without a text keeps the template's.
/// </summary>
[TemplateComponent]
public sealed class LocalizedText : Behaviour
{
    public string key = string.Empty;

    protected override void Start()
    {
        if (GetComponent<Text>() is not { } text || key.Length == 0) return;
        var value = Localization.Get(key);
        if (!string.IsNullOrEmpty(value) && value != key) text.Value = value;
    }
}
