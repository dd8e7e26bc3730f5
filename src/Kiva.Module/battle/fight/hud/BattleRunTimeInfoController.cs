/*
 * Counts frames and their time while switched on, and once an interval has filled turns both into
 * an average rate for the label. Begin and Stop only flip the switch and the label's visibility;
 * the running totals stay, so an interval cut short goes on after the next Begin.
 */
using System.Globalization;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Battle.Fight;

/// <summary>A frames-per-second label for debugging, off unless switched on; it writes "FPS: n" to its label.</summary>
[TemplateComponent]
public sealed class BattleRunTimeInfoController : Behaviour
{
    private static BattleRunTimeInfoController? instance;

    public bool isBegin;
    public float updateInterval = 0.5f;
    public float accumulatedFrameCount;
    public float accumulatedTime;
    public float fps;
    public Text? fpsText;

    /// <summary>
    /// Searches the scene again whenever the held component is gone, so the result can still be
    /// null.
    /// </summary>
    public static BattleRunTimeInfoController? Instance => instance.Alive() ? instance : instance = FindObjectOfType<BattleRunTimeInfoController>();

    protected override void Awake() => instance ??= this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Begin() => Switch(true);

    public void Stop() => Switch(false);

    protected override void Update()
    {
        if (!isBegin) return;
        accumulatedFrameCount += 1;
        accumulatedTime += Time.DeltaTime;
        if (accumulatedTime < updateInterval) return;
        // Divides by the time really elapsed, not by updateInterval, as the last frame usually
        // overshoots: 31 frames in 0.51 s give 60.8, shown as "FPS: 61".
        fps = accumulatedFrameCount / accumulatedTime;
        accumulatedFrameCount = 0;
        accumulatedTime = 0;
        if (fpsText is not null) fpsText.Value = "FPS: " + Math.Round(fps, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
    }

    private void Switch(bool on)
    {
        isBegin = on;
        fpsText?.GameObject.SetActive(on);
    }
}
