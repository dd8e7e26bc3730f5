using System.Text;
using System.Text.Json;
using _Scripts.Logic.Config;
using Kiva.Engine;

namespace AvatarModule.Scripts.Model;

/// <summary>What an avatar wears: one outfit id per slot ("0" is empty), a skin tint and a body picture address.</summary>
public sealed class CustomizeObject
{
    public const string DefaultFace = "10004";

    public CustomizeObject()
    {
    }

    /// <summary>Copies the slots and the skin tint; the body picture address starts empty.</summary>
    public CustomizeObject(CustomizeObject other) => Sync(other);

    // Declaration order is the order of the JSON form.
    public string OverallSlot { get; set; } = "0";
    public string HairSlot { get; set; } = "0";
    public string ClothSlot { get; set; } = "0";
    public string PantSlot { get; set; } = "0";
    public string ShoesSlot { get; set; } = "0";
    public string FaceSlot { get; set; } = DefaultFace;
    public string? SkinColor { get; set; }
    public string CharmSlot { get; set; } = "0";
    public string BodyUrl { get; set; } = string.Empty;

    /// <summary>The slot keys that a text map must hold, in the order they are read.</summary>
    public static readonly string[] SlotKeys = ["OverallSlot", "HairSlot", "ClothSlot", "PantSlot", "ShoesSlot", "FaceSlot", "CharmSlot"];

    /// <summary>Copies the seven slots and the skin tint from another description; the body picture stays.</summary>
    public void Sync(CustomizeObject other)
    {
        OverallSlot = other.OverallSlot;
        HairSlot = other.HairSlot;
        ClothSlot = other.ClothSlot;
        PantSlot = other.PantSlot;
        ShoesSlot = other.ShoesSlot;
        FaceSlot = other.FaceSlot;
        SkinColor = other.SkinColor;
        CharmSlot = other.CharmSlot;
    }

    /// <summary>Whether the seven slots are the same; the skin tint and body picture are not compared.</summary>
    public bool Equal(CustomizeObject other) =>
        OverallSlot == other.OverallSlot && HairSlot == other.HairSlot && ClothSlot == other.ClothSlot && PantSlot == other.PantSlot &&
        ShoesSlot == other.ShoesSlot && FaceSlot == other.FaceSlot && CharmSlot == other.CharmSlot;

    /// <summary>The placeholder outfit worn when the server holds no avatar.</summary>
    public void Fake()
    {
        OverallSlot = "0";
        HairSlot = "10008";
        ClothSlot = "10006";
        PantSlot = "10007";
        FaceSlot = "10002";
        ShoesSlot = "0";
        CharmSlot = "0";
    }

    /// <summary>
    /// Reads the seven slots from a text map in their fixed order; a missing key raises
    /// <see cref="KeyNotFoundException"/> with the slots before it already set.
    /// </summary>
    public void ConvertFromJsonData(IReadOnlyDictionary<string, string> data)
    {
        OverallSlot = data["OverallSlot"];
        HairSlot = data["HairSlot"];
        ClothSlot = data["ClothSlot"];
        PantSlot = data["PantSlot"];
        ShoesSlot = data["ShoesSlot"];
        FaceSlot = data["FaceSlot"];
        CharmSlot = data["CharmSlot"];
    }

    /// <summary>
    /// Reads a map from a peer without harm: when a slot key is missing or a slot is not a whole number, nothing
    /// changes and the reason is given.
    /// </summary>
    public bool TryConvertFromJsonData(IReadOnlyDictionary<string, string>? data, out string? error)
    {
        error = null;
        if (data is null)
        {
            error = "no avatar data";
            return false;
        }
        foreach (var key in SlotKeys)
        {
            if (!data.TryGetValue(key, out var v) || v is null)
            {
                error = "missing " + key;
                return false;
            }
            if (!int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _))
            {
                error = key + " is not a number: " + v;
                return false;
            }
        }
        ConvertFromJsonData(data);
        return true;
    }

    public OutfitData? GetOutfitData(OutfitType type) => OutfitConfig.GetData(type switch
    {
        OutfitType.Face => Id(FaceSlot),
        OutfitType.Hair => Id(HairSlot),
        OutfitType.Overall => Id(OverallSlot),
        OutfitType.Cloth => Id(ClothSlot),
        OutfitType.Pant => Id(PantSlot),
        OutfitType.Shoes => Id(ShoesSlot),
        OutfitType.Charm => Id(CharmSlot),
        _ => 0,
    });

    /// <summary>The seven slots in the order Cloth, Hair, Overall, Pant, Shoes, Face, Charm.</summary>
    public List<string> ToList() => [ClothSlot, HairSlot, OverallSlot, PantSlot, ShoesSlot, FaceSlot, CharmSlot];

    /// <summary>The same list as numbers; a slot that is not a whole number raises <see cref="FormatException"/>.</summary>
    public List<int> ToIntList() => ToList().Select(s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToList();

    /// <summary>Records a worn outfit by id, keeping an overall apart from a top and trousers.</summary>
    public void SaveOutfit(int id)
    {
        var row = OutfitConfig.GetData(id);
        if (row is null)
        {
            Debugger.LogError("SaveOutfit: id= " + id + ",Can not find the config");
            return;
        }
        var text = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        switch ((OutfitType)row.type)
        {
            case OutfitType.Face: FaceSlot = text; break;
            case OutfitType.Hair: HairSlot = text; break;
            case OutfitType.Shoes: ShoesSlot = text; break;
            case OutfitType.Charm: CharmSlot = text; break;
            case OutfitType.Overall:
                OverallSlot = text;
                if (id != 0)
                {
                    PantSlot = "0";
                    ClothSlot = "0";
                }
                break;
            case OutfitType.Cloth:
                ClothSlot = text;
                if (id != 0) OverallSlot = "0";
                break;
            case OutfitType.Pant:
                PantSlot = text;
                if (id != 0) OverallSlot = "0";
                break;
        }
    }

    public void ClearOutfit(OutfitType type)
    {
        switch (type)
        {
            case OutfitType.Face: FaceSlot = DefaultFace; break;
            case OutfitType.Hair: HairSlot = "0"; break;
            case OutfitType.Overall: OverallSlot = "0"; break;
            case OutfitType.Cloth: ClothSlot = "0"; break;
            case OutfitType.Pant: PantSlot = "0"; break;
            case OutfitType.Shoes: ShoesSlot = "0"; break;
            case OutfitType.Charm: CharmSlot = "0"; break;
        }
    }

    /// <summary>Whether the id is worn as top, hair, overall, trousers or shoes (not face or charm).</summary>
    public bool HasOutfit(int id)
    {
        var text = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return text == ClothSlot || text == HairSlot || text == OverallSlot || text == PantSlot || text == ShoesSlot;
    }

    /// <summary>The JSON form: the nine keys in their fixed order, every value a string, an absent tint null.</summary>
    public override string ToString()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("OverallSlot", OverallSlot);
            w.WriteString("HairSlot", HairSlot);
            w.WriteString("ClothSlot", ClothSlot);
            w.WriteString("PantSlot", PantSlot);
            w.WriteString("ShoesSlot", ShoesSlot);
            w.WriteString("FaceSlot", FaceSlot);
            if (SkinColor is null) w.WriteNull("SkinColor");
            else w.WriteString("SkinColor", SkinColor);
            w.WriteString("CharmSlot", CharmSlot);
            w.WriteString("BodyUrl", BodyUrl);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Nine fields joined by ";": top, hair, overall, trousers, shoes, trousers again, face, charm, worn suit id.</summary>
    public string ToCombinedString()
    {
        var list = new List<string> { ClothSlot, HairSlot, OverallSlot, PantSlot, ShoesSlot, PantSlot, FaceSlot, CharmSlot };
        var suit = SuitConfig.IsSuit(list);
        list.Add(suit.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return string.Join(";", list);
    }

    public static void SaveLocal(CustomizeObject data) => Prefs.SetString("avatar", data.ToString());

    /// <summary>The description stored under "avatar"; expects one to be stored.</summary>
    public static CustomizeObject GetLocal()
    {
        var map = JsonSerializer.Deserialize<Dictionary<string, string>>(Prefs.GetString("avatar")) ?? new Dictionary<string, string>();
        var data = new CustomizeObject();
        data.ConvertFromJsonData(map);
        return data;
    }

    private static int Id(string slot) => int.TryParse(slot, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id) ? id : 0;
}
