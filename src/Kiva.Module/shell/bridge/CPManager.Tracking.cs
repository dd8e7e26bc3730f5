/*
 * Turns clicks and page views into one flat text map sent to the host as log_trackEvent, with no
 * callback. Both public methods meet in SendTrackEvent; a page view gives its page id as arg1 too.
 */
using Kiva.Engine;
using NativeBridge.Logics;

namespace _Scripts.Logic;

public sealed partial class CPManager
{
    private const string ClickEventId = "19999";
    private const string PageViewEventId = "2001";

    /// <summary>A click on element <paramref name="elementId"/> of page <paramref name="pageId"/>.</summary>
    public void SendBIData(string elementId, string pageId, Dictionary<string, string>? extra) =>
        SendTrackEvent(pageId, elementId, ClickEventId, extra);

    /// <summary>A view of page <paramref name="pageId"/>.</summary>
    public void SendPvData(string pageId, Dictionary<string, string>? pageParams) =>
        SendTrackEvent(pageId, pageId, PageViewEventId, pageParams);

    private void SendTrackEvent(string pageId, string arg1, string eventId, Dictionary<string, string>? extra)
    {
        var entries = new Dictionary<string, string?>();
        // Without a customConfig the source key is left out; with one that lacks it, source is
        // sent empty.
        if (PlayerDataManager.Instance.PlayerGameConfig?.customConfig is { } custom)
            entries["source"] = custom.TryGetValue("source", out var source) ? source : string.Empty;
        entries["page"] = pageId;
        entries["arg1"] = arg1;
        entries["event_id"] = eventId;
        if (extra is not null)
        {
            foreach (var (key, value) in extra)
            {
                // Extra keys may not replace the fixed ones: an extra "page" makes TryAdd return
                // false, and the whole event is dropped, not just that entry.
                if (!entries.TryAdd(key, value))
                {
                    Log.Error("Tracking event of " + pageId + " repeats the key " + key + "; it is not sent");
                    return;
                }
            }
        }
        RequstNativeDataCommonBridge("log_trackEvent", new GameEventBridgeData(entries), null, null);
    }
}
