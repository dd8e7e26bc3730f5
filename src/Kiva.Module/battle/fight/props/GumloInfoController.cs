/*
 * Keeps a fighter's rotation of props and runs the turn's cool-down. A turn takes two calls in
 * order: getGumloData moves the rotation on and sets currentGumloData, then Begin reads that prop,
 * fills the labels and starts two routines, one for the icon and one for the cool-down. The
 * cool-down routine lowers remaingDuration each frame, and isCooling is read from that value. End
 * stops both routines and clears the cool-down, but keeps the prop and the place in the rotation.
 */
using System.Collections;
using System.Globalization;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;
using Message;

namespace Battle.Fight;

/// <summary>
/// One fighter's prop panel: the player's props handed out in turn, the current one's icon, grade, cool-down,
/// damage and speed bonuses, and the cool-down of the turn. A player without props gets an empty panel.
/// </summary>
[TemplateComponent]
public sealed class GumloInfoController : Behaviour
{
    public Image? gumloImage;
    public Image? fillImage;
    public Text? levelValueText;
    public Text? cdTimeValueText;
    public Text? hurtValueText;
    public Text? speedValueText;

    public List<GumloProp> gumloDataList = [];
    /// <summary>
    /// Position of the prop the next getGumloData call hands out, not of currentGumloData.
    /// </summary>
    public int currentIndex;
    public GumloProp? currentGumloData;
    public float Duration;
    public float remaingDuration;

    /// <summary>
    /// The exact comparison with zero works because CoolDown clamps at 0 and ResetCoolDown writes
    /// 0.
    /// </summary>
    public bool isCooling => remaingDuration != 0;

    protected override void Awake() => ResetCoolDown();

    protected override void OnDestroy() => StopAllRoutines();

    /// <summary>The next prop in turn becomes current; none while the list is empty.</summary>
    public GumloProp? getGumloData()
    {
        if (gumloDataList.Count == 0)
        {
            currentGumloData = null;
            return null;
        }
        // The list can be replaced by a shorter one while the index stays: index 2 with a new list
        // of two starts again at 0.
        if (currentIndex >= gumloDataList.Count) currentIndex = 0;
        currentGumloData = gumloDataList[currentIndex];
        currentIndex = currentIndex + 1 >= gumloDataList.Count ? 0 : currentIndex + 1;
        return currentGumloData;
    }

    /// <summary>
    /// Does not touch the rotation; null when no prop has the id, and the first match when several
    /// do.
    /// </summary>
    public GumloProp? getGumloDataById(long id) => gumloDataList.FirstOrDefault(p => p.PropId == id);

    /// <summary>A new turn: the current prop's labels and icon, and its cool-down unless this is the first turn.</summary>
    public void Begin(bool isStart)
    {
        // Ends the previous turn's download and cool-down, so a late icon cannot cover the new one
        // and two countdowns cannot write the same fields.
        StopAllRoutines();
        Duration = remaingDuration = isStart || currentGumloData is null ? 0 : currentGumloData.Cd;
        SetGumloData(currentGumloData);
        if (currentGumloData is { } prop && gumloImage is { } icon)
            StartRoutine(PictureDownload.Load(prop.GumloIcon, sprite =>
            {
                icon.Sprite = sprite;
                icon.PreserveAspect = true;
                icon.Enabled = true;
                icon.Color = icon.Color.WithAlpha(1f);
            }));
        else if (gumloImage is not null) gumloImage.Enabled = false;
        StartRoutine(CoolDown());
    }

    public void SetGumloData(GumloProp? prop)
    {
        Label(levelValueText, prop?.Grade);
        Label(cdTimeValueText, prop is null ? null : Number(prop.Cd) + "s");
        Label(hurtValueText, prop is null ? null : "+" + Number(prop.Damage) + "%");
        Label(speedValueText, prop is null ? null : "+" + Number(prop.Speed) + "%");
    }

    /// <summary>
    /// Starts no routine. A CoolDown already running keeps its own start time, so setting 5 when 2
    /// s have passed leaves 3 at its next step.
    /// </summary>
    public void SetDuration(float duration) => Duration = remaingDuration = duration;

    public void End()
    {
        StopAllRoutines();
        ResetCoolDown();
    }

    /// <summary>
    /// Keeps the caller's list itself, so later changes to that list show here; currentIndex is not
    /// reset.
    /// </summary>
    public void setGumloDataList(List<GumloProp> list) => gumloDataList = list;

    private IEnumerator CoolDown()
    {
        var start = Time.Now;
        while (remaingDuration > 0)
        {
            if (fillImage is not null) fillImage.FillAmount = Duration > 0 ? Math.Clamp(remaingDuration / Duration, 0f, 1f) : 0f;
            // Measured from the start time rather than summed over frames, so no error builds up:
            // with Duration 3 and 1.2 s gone, 1.8 is left and the next fill is 0.6.
            remaingDuration = MathF.Max(0, Duration - (float)(Time.Now - start));
            yield return null;
        }
        ResetCoolDown();
    }

    private void ResetCoolDown()
    {
        if (fillImage is not null) fillImage.FillAmount = 0;
        Duration = 0;
        remaingDuration = 0;
    }

    private static void Label(Text? label, string? value)
    {
        if (label is not null) label.Value = value ?? string.Empty;
    }

    private static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);
}
