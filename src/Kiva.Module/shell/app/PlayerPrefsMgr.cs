using Infrastructure;
using Kiva.Engine;

namespace Logic.Applications;

/// <summary>The switches that survive in the settings store; every access reads or writes the store itself.</summary>
public sealed class PlayerPrefsMgr : SingletonPersistent<PlayerPrefsMgr>
{
    public const string LOG_SWITCH = "KIVA_LOG_VIEW_SWITCH";
    public const string AUDIO_SWITCH = "audio_switch";
    public const string FIRST_MORVI = "FirstMorvi";

    /// <summary>
    /// Text typed by the user (a nickname, a status text): when it holds the hidden debug word, in any case and
    /// anywhere, logging is switched on and remembered. Nothing ever stores the switch back to 0.
    /// </summary>
    public string LogViewSwitch
    {
        set
        {
            if (string.IsNullOrEmpty(value) || !value.Contains(ModuleSettings.DebugWord, StringComparison.CurrentCultureIgnoreCase)) return;
            Log.Enabled = true;
            Prefs.SetInt(LOG_SWITCH, 1);
        }
    }

    /// <summary>The text with every occurrence of the hidden debug word, in any case, replaced: user text that
    /// goes to the log must not give the word away.</summary>
    public static string MaskDebugWord(string text) =>
        string.IsNullOrEmpty(text) ? text : text.Replace(ModuleSettings.DebugWord, "***", StringComparison.CurrentCultureIgnoreCase);

    public bool OpenKivaLogView => Prefs.GetInt(LOG_SWITCH, 0) == 1;

    public bool bOpenAudio
    {
        get => Prefs.GetInt(AUDIO_SWITCH, 1) == 1;
        set => Prefs.SetInt(AUDIO_SWITCH, value ? 1 : 0);
    }

    /// <summary>True until the matching page's first-visit popup was dismissed.</summary>
    public bool BFirstMorvi
    {
        get => Prefs.GetInt(FIRST_MORVI, 0) == 0;
        set => Prefs.SetInt(FIRST_MORVI, value ? 0 : 1);
    }
}
