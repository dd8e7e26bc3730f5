using System.Globalization;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Battle.Fight;

/// <summary>The battle clock: it has no timer of its own and shows the time the server's data last gave.</summary>
[TemplateComponent]
public sealed class BattleTime : Behaviour
{
    public static BattleTime? instance;

    public Text? _battleTimeText;

    public float _timer;
    public int _minutes;
    public int _seconds;
    public bool isBegining;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        Reset();
        if (instance == this) instance = null;
    }

    /// <summary>Shows <paramref name="duration"/> milliseconds as minutes and seconds ("01:05").</summary>
    public void SetTime(long duration)
    {
        _timer = duration / 1000;
        _minutes = (int)MathF.Floor(_timer / 60);
        _seconds = (int)MathF.Floor(_timer % 60);
        if (_battleTimeText is not null) _battleTimeText.Value = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", _minutes, _seconds);
    }

    public void Reset()
    {
        _timer = 0;
        _minutes = 0;
        _seconds = 0;
        isBegining = false;
    }
}
