/*
 * Decides which configuration tables still need requesting, fetches them in one call and reports
 * the outcome through a callback. The Load methods test the table classes' IsHasData: when their
 * tested tables hold rows they call back at once with true and an empty message, otherwise they
 * pass a list of names to OnLoadConfig. That method walks the reply in the order of
 * localConfigData and lets each class parse its own text. The rows live in those static classes,
 * so repeated loads build on what earlier ones filled.
 */
using System.Text.Json;
using Net.Http;

namespace _Scripts.Logic.Config;

/// <summary>Loads the "3da_" tables from the app server (API 10004) and hands each text to the class that
/// keeps it. A table is filled at most once per process; a set whose tables are held answers at once.</summary>
public static class GlobalConfig
{
    public const string Equipment = OutfitConfig.TableName;
    public const string Suit = SuitConfig.TableName;
    public const string DressActive = DressActiveConfig.TableName;
    public const string HomePageAction = AnimationConfig.TableName;
    public const string HomePageActionProp = AnimationPropConfig.TableName;
    public const string HomePageActionGroup = AnimationGroupConfig.TableName;
    public const string HomePagePos = HomePagePosConfig.TableName;
    public const string AvatarConstant = GlobalConstantConfig.TableName;

    /// <summary>The parser of each table, in the order a reply's tables are parsed.</summary>
    private static readonly (string Name, Action<string?> Deserialize)[] localConfigData =
    [
        (Equipment, OutfitConfig.Deserialize),
        (Suit, SuitConfig.Deserialize),
        (HomePageAction, AnimationConfig.Deserialize),
        (HomePageActionProp, AnimationPropConfig.Deserialize),
        (HomePagePos, HomePagePosConfig.Deserialize),
        (HomePageActionGroup, AnimationGroupConfig.Deserialize),
        (AvatarConstant, GlobalConstantConfig.Deserialize),
        (DressActive, DressActiveConfig.Deserialize),
    ];

    public static void OnLoadConfig(List<string> configList, Action<bool, string> cb) =>
        Mapi.GetConfig(configList, reply =>
        {
            var msg = reply.msg ?? string.Empty;
            if (!reply.success)
            {
                Debugger.LogError("config error:{0}", msg);
                cb(false, msg);
                return;
            }
            try
            {
                // A missing or non-object "config" throws into the catch below, so it ends as a
                // false callback like a malformed table.
                var config = ReplyPayload.Member(reply.result, "config") is { ValueKind: JsonValueKind.Object } c
                    ? c
                    : throw new ConfigFormatException("the reply has no \"config\" object");
                foreach (var (name, deserialize) in localConfigData)
                {
                    // A table absent from the reply is skipped without failing the load, so true
                    // does not prove that every requested table has rows.
                    if (!config.TryGetProperty(name, out var text)) continue;
                    // Null is ignored by the parsers, while an empty string fails the load for
                    // tables that do not skip empty text, such as the suit table.
                    deserialize(text.ValueKind switch
                    {
                        JsonValueKind.String => text.GetString(),
                        JsonValueKind.Null => null,
                        _ => throw new ConfigFormatException($"{name}: no text"),
                    });
                }
            }
            catch (ConfigFormatException e)
            {
                Debugger.LogError("Failed to convert to OnLoadConfig\n: {0}", e.Message);
                // Tables parsed before the failing one stay filled: if Equipment parses and Suit
                // throws, a retry ignores the new Equipment text and parses Suit again.
                cb(false, msg);
                return;
            }
            // Stands outside the try so that a ConfigFormatException thrown by the callback cannot
            // cause a second, false callback.
            cb(true, msg);
        });

    /// <summary>The wardrobe's set; the prop table is asked with it but not tested.</summary>
    public static void LoadAvatarEquipAndActionConfig(Action<bool, string> cb)
    {
        if (OutfitConfig.IsHasData() && SuitConfig.IsHasData() && AnimationConfig.IsHasData() && DressActiveConfig.IsHasData())
        {
            cb(true, string.Empty);
            return;
        }
        OnLoadConfig([Equipment, Suit, HomePageAction, HomePageActionProp, DressActive], cb);
    }

    /// <summary>The home page's set, with the avatar tables while any of them is still empty.</summary>
    public static void LoadHomePageConfig(Action<bool, string> cb)
    {
        if (AnimationGroupConfig.IsHasData() && GlobalConstantConfig.IsHasData() && HomePagePosConfig.IsHasData())
        {
            cb(true, string.Empty);
            return;
        }
        List<string> names = [HomePageActionGroup, HomePagePos, AvatarConstant];
        // One empty table requests all four; those already filled ignore their text.
        if (!(OutfitConfig.IsHasData() && SuitConfig.IsHasData() && AnimationConfig.IsHasData() && AnimationPropConfig.IsHasData()))
            names.AddRange([Equipment, Suit, HomePageAction, HomePageActionProp]);
        OnLoadConfig(names, cb);
    }

    /// <summary>
    /// Only the constants decide whether to ask; the outfit table is requested along with them.
    /// </summary>
    public static void LoadConstantConfigData(Action<bool, string> cb)
    {
        if (GlobalConstantConfig.IsHasData())
        {
            cb(true, string.Empty);
            return;
        }
        OnLoadConfig([AvatarConstant, Equipment], cb);
    }
}
