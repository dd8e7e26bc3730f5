/*
 * Checks CustomizeObject, the description of what an avatar wears: its two text forms, how one
 * garment displaces another, comparing and copying, reading a peer's map, and the local save.
 * Slots hold outfit ids as strings, with "0" for an empty slot and "10004" as the face of a new
 * description. The constructor refills the outfit and suit tables before each test, because saving
 * an outfit by id and recognising a suit depend on their rows.
 */
using AvatarModule.Scripts.Model;
using Kiva.Module.Tests.Support;

namespace Kiva.Module.Tests.AvatarModule.rig;

public sealed class CustomizeObjectTests : IDisposable
{
    private readonly ModuleTestEngine t = new();

    public CustomizeObjectTests() => AvatarTables.Fill();

    public void Dispose() => t.Dispose();

    [Fact]
    public void TheJsonFormHasTheNineKeysInOrderAndANewDescriptionsValues() =>
        Assert.Equal("""{"OverallSlot":"0","HairSlot":"0","ClothSlot":"0","PantSlot":"0","ShoesSlot":"0","FaceSlot":"10004","SkinColor":null,"CharmSlot":"0","BodyUrl":""}""",
            new CustomizeObject().ToString());

    [Fact]
    public void TheCombinedStringRepeatsTheTrousersAndEndsWithTheWornSuit()
    {
        Assert.Equal("0;0;0;0;0;0;10004;0;0", new CustomizeObject().ToCombinedString());
        var fake = new CustomizeObject();
        fake.Fake();
        // The trousers, 10007, stand in both the fourth and the sixth field; the last field is 0
        // because these clothes form no suit.
        Assert.Equal("10006;10008;0;10007;0;10007;10002;0;0", fake.ToCombinedString());
        // These four ids together make up suit 3, so the last field changes from 0 to 3.
        var suit = new CustomizeObject { HairSlot = "10041", ClothSlot = "10022", PantSlot = "10007", ShoesSlot = "10061" };
        Assert.EndsWith(";3", suit.ToCombinedString());
    }

    [Fact]
    public void AnOverallEmptiesTopAndTrousersAndATopEmptiesTheOverall()
    {
        var d = new CustomizeObject();
        d.Fake();
        d.SaveOutfit(10051);
        Assert.Equal(("10051", "0", "0"), (d.OverallSlot, d.ClothSlot, d.PantSlot));
        // The top removes the overall but does not bring back the trousers that the overall had
        // displaced.
        d.SaveOutfit(10021);
        Assert.Equal(("0", "10021", "0"), (d.OverallSlot, d.ClothSlot, d.PantSlot));
        d.SaveOutfit(10091);
        Assert.Equal(("0", "10021", "0"), (d.OverallSlot, d.ClothSlot, d.PantSlot));
        // A face is never left empty: clearing it returns the slot to the default id, not to "0".
        d.ClearOutfit(OutfitType.Face);
        Assert.Equal("10004", d.FaceSlot);
    }

    [Fact]
    public void EqualIgnoresTheTintSyncCopiesItAndTheCopyLosesTheBodyPicture()
    {
        var a = new CustomizeObject { SkinColor = "FFEEDD", BodyUrl = "http://pic" };
        var b = new CustomizeObject { SkinColor = "112233", BodyUrl = "keep" };
        // The body pictures differ as well as the tints, and neither counts in the comparison.
        Assert.True(a.Equal(b));
        b.Sync(a);
        Assert.Equal(("FFEEDD", "keep"), (b.SkinColor, b.BodyUrl));
        Assert.Equal("", new CustomizeObject(a).BodyUrl);
        // The default face is in the slot of a new description, yet it does not count as an outfit
        // worn.
        Assert.False(new CustomizeObject().HasOutfit(10004));
    }

    [Theory]
    [InlineData("""{"OverallSlot":"0","HairSlot":"10008","ClothSlot":"10006","PantSlot":"10007","ShoesSlot":"0","CharmSlot":"0"}""", "missing FaceSlot")]
    [InlineData("""{"OverallSlot":"0","HairSlot":"x","ClothSlot":"10006","PantSlot":"10007","ShoesSlot":"0","FaceSlot":"10002","CharmSlot":"0"}""", "HairSlot is not a number: x")]
    public void APeersUnreadableMapChangesNothingAndSaysWhy(string json, string reason)
    {
        var map = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(json)!;
        var d = new CustomizeObject();
        Assert.False(d.TryConvertFromJsonData(map, out var error));
        Assert.Equal(reason, error);
        // In the second case the overall before the bad hair id and the slots after it are
        // readable, but none is taken over: the map is applied whole or not at all.
        Assert.Equal(new CustomizeObject().ToString(), d.ToString());
        if (!map.ContainsKey("FaceSlot")) Assert.Throws<KeyNotFoundException>(() => d.ConvertFromJsonData(map));
    }

    [Fact]
    public void TheLocalSaveReadsBack()
    {
        var d = new CustomizeObject();
        d.Fake();
        CustomizeObject.SaveLocal(d);
        Assert.True(d.Equal(CustomizeObject.GetLocal()));
    }
}
