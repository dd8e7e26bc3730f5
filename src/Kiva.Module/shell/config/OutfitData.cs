namespace _Scripts.Logic.Config;

/// <summary>A row of "3da_equipment": one wearable item, or a suit (type 0) whose parts the suit table lists.</summary>
public sealed class OutfitData
{
    /// <summary>Who an item suits.</summary>
    public enum Gender
    {
        Boy = 1,
        All = 2,
        Girl = 3,
    }

    public int id;
    public string? name;
    public int type;
    public int subType;
    public string? icon;
    public string? iconNew;
    public string? resource;
    public string? texture;
    public int sort;
    public int category;
    public int gender;
}
