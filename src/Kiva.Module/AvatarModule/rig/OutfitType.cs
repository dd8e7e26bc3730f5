namespace AvatarModule.Scripts.Model;

/// <summary>The slots of an avatar and the kinds of rows of the outfit table; the numbers of its "type" column.</summary>
public enum OutfitType
{
    Suit = 0,
    Face = 1,
    Hair = 2,
    Overall = 3,
    Cloth = 4,
    Pant = 5,
    Shoes = 6,
    Charm = 7,
    All = 8,
}
