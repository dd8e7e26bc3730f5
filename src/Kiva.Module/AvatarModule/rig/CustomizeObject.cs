namespace AvatarModule.Scripts.Model;

/// <summary>What an avatar wears: one outfit id per slot ("0" is empty), a skin tint and a body picture address.</summary>
public sealed class CustomizeObject
{
    public const string DefaultFace = "10004";

    public CustomizeObject()
    {
    }

    /// <summary>Copies the slots and the skin tint; the body picture address starts empty.</summary>
    public CustomizeObject(CustomizeObject other)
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
}
