/*
 * The entry points turn their input into a list of outfit ids and hand it to the list overload of
 * ChangeOutfitSync. That method collects the distinct asset keys the ids need, starts a load for
 * each, and crosses them off as they arrive. When the last key is in, it passes the ids one by one
 * to ChangeOutfit, the single-item path, between the two callbacks. One failed key ends the batch
 * with a toast and no outfit changed.
 */
using _Scripts.Logic.Config;
using AvatarModule.Scripts.Model;
using KeshULib;
using Kiva.Engine;
using Logic.Assets;

namespace AvatarModule.Scripts;

/// <summary>Batch changes: every model and texture loads first, behind the spinner; then the avatar changes in one step.</summary>
public sealed partial class EquipmentManager
{
    public const string DiffuseMap = "_DiffuseMap";

    public void LoadEquipmentSync(CustomizeObject data, Action? beforeCb, Action? afterCb)
    {
        List<int> ids;
        try
        {
            ids = data.ToIntList();
        }
        catch (FormatException)
        {
            Debugger.LogError("LoadEquipmentSync: avatar data not readable " + data.ToCombinedString());
            return;
        }
        ChangeOutfitSync(ids, true, beforeCb, afterCb);
    }

    public void LoadEquipmentSync(IReadOnlyDictionary<string, string>? dict, Action? beforeCb, Action? afterCb)
    {
        var read = new CustomizeObject(saveData);
        if (!read.TryConvertFromJsonData(dict, out var error))
        {
            Debugger.LogError("LoadEquipmentSync: avatar data not readable, " + error);
            return;
        }
        saveData.ConvertFromJsonData(dict!);
        LoadEquipmentSync(saveData, beforeCb, afterCb);
    }

    /// <summary>A batch of one outfit: a suit's members, or the outfit itself.</summary>
    public void ChangeOutfitSync(int outfitId, bool bSave, Action? beforeCb, Action? afterCb)
    {
        var row = OutfitConfig.GetData(outfitId);
        // Suits unfold here because the list overload reads only each row's own resource and
        // texture. A suit without a suit row stays a batch of its own id, and a member that is not
        // a number becomes id 0.
        var list = row is { type: (int)OutfitType.Suit } && SuitConfig.GetData(row.subType) is { } suit
            ? suit.GetSuits().Select(s => int.TryParse(s, out var id) ? id : 0).ToList()
            : [outfitId];
        ChangeOutfitSync(list, bSave, beforeCb, afterCb);
    }

    public void ChangeOutfitSync(List<int> list, bool bSave, Action? beforeCb, Action? afterCb)
    {
        var ui = TopmostUIManager.Instance;
        ui?.ShowHttpLoading(0.5f);
        var keys = new List<string>();
        foreach (var id in list)
        {
            if (OutfitConfig.GetData(id) is not { } row) continue;
            // A face is only a texture on the avatar's own mesh, so its row adds no model key.
            if (!string.IsNullOrEmpty(row.resource) && row.type != (int)OutfitType.Face && !keys.Contains(row.resource)) keys.Add(row.resource);
            if (!string.IsNullOrEmpty(row.texture) && !keys.Contains(row.texture + DiffuseMap)) keys.Add(row.texture + DiffuseMap);
        }
        if (keys.Count == 0 || AssetManager.Instance is not { } assets)
        {
            ui?.HideHttpLoading();
            return;
        }
        // Filled before the first load starts, so a callback that runs at once cannot find the set
        // empty while later keys are still unrequested.
        var waiting = new HashSet<string>(keys, StringComparer.Ordinal);
        var failed = false;
        foreach (var key in keys)
        {
            void Arrived(object? asset)
            {
                if (!this.Alive() || failed) return;
                if (asset is null)
                {
                    failed = true;
                    TopmostUIManager.Instance?.HideHttpLoading();
                    TopmostUIManager.Instance?.CreateToast(LoadFailedToast);
                    return;
                }
                waiting.Remove(key);
                if (waiting.Count > 0) return;
                beforeCb?.Invoke();
                TopmostUIManager.Instance?.HideHttpLoading();
                foreach (var id in list) ChangeOutfit(id, bSave);
                afterCb?.Invoke();
            }
            // "Hair01_DiffuseMap" has the suffix at index 6 and loads as a texture; "Hair01" gives
            // -1 and loads as a model.
            if (key.IndexOf(DiffuseMap, StringComparison.Ordinal) >= 1) assets.LoadAssetAsync<Texture2D>(key, Arrived);
            else assets.LoadAssetAsync<GameObject>(key, Arrived);
        }
    }
}
