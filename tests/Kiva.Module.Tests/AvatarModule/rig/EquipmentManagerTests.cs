/*
 * Runs EquipmentManager on a real instance of the avatar template and checks which models hang in
 * its slots, what saveData records, and how late, failed or invalid requests end. The constructor
 * publishes the shipped models and textures on a local content server, fills the tables and
 * instantiates the template. A test then asks for an outfit, calls Finish to let the downloads
 * arrive and be applied, and reads the slots through Worn. Assertions placed before Finish pin
 * down what happens at once, and those after it what waits for the loads.
 */
using System.Net;
using System.Net.Sockets;
using _Scripts.Logic.UI;
using AvatarModule.Scripts;
using AvatarModule.Scripts.Model;
using KeshULib;
using Kiva.Engine;
using Kiva.Engine.Catalog;
using Kiva.Module.Tests.Support;
using Kiva.TestSupport;
using Logic.Assets;

namespace Kiva.Module.Tests.AvatarModule.rig;

/// <summary>The rig on the avatar template, headless, against a content server holding the shipped avatar content.</summary>
public sealed class EquipmentManagerTests : IDisposable
{
    private static readonly string Shipped = Path.Combine(FindRepo(), "content/server/1");
    private readonly ContentFixture content = new();
    private readonly ModuleTestEngine t = new(resourcesDir: HostedModule.ModuleResources);
    private readonly EquipmentManager rig;

    /// <summary>
    /// The order matters: content is published and the service pointed at it, the tables filled and
    /// the template's types registered before the scene callback instantiates the prefab that uses
    /// them.
    /// </summary>
    public EquipmentManagerTests()
    {
        foreach (var f in Directory.GetFiles(Shipped).Where(f => f.EndsWith(".glb") || f.EndsWith(".png")))
            content.Write(Path.GetFileName(f), File.ReadAllBytes(f));
        content.Publish();
        AvatarTables.Fill();
        ModuleTemplateTypes.Register();
        t.Engine.GetSystem<ContentService>().RemoteBase = content.Base;
        EquipmentManager? made = null;
        t.LoadScene("Avatar", _ =>
        {
            AssetManager.CreateObject();
            TopmostUIManager.Create();
            made = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Model/AvatarCustom")!).GetComponent<EquipmentManager>();
        });
        t.Step();
        rig = made!;
    }

    public void Dispose()
    {
        // The engine goes first, so that nothing is left to ask the content server for files when
        // it closes.
        t.Dispose();
        content.Dispose();
    }

    private static string FindRepo()
    {
        // Climbs from the test binaries to the first folder that holds Kiva.slnx, so the tests
        // have to run from inside the checkout.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir!.FullName, "Kiva.slnx"))) dir = dir.Parent;
        return dir.FullName;
    }

    /// <summary>
    /// Alternates waiting for the downloads with a frame that lets the engine use them. One round
    /// is not enough where handling one file leads to another request; content still pending after
    /// 20 seconds fails the test.
    /// </summary>
    private void Finish()
    {
        for (var i = 0; i < 4; i++)
        {
            Assert.True(t.Engine.GetSystem<ContentService>().WaitUntilIdle(TimeSpan.FromSeconds(20)));
            t.Step();
        }
    }

    /// <summary>
    /// Names come in child order and carry the "(Clone)" that instantiating appends. An empty array
    /// means an empty slot.
    /// </summary>
    private static string[] Worn(Transform? slot) => Enumerable.Range(0, slot!.ChildCount).Select(i => slot.GetChild(i).Name).ToArray();

    [Fact]
    public void FakeDressesTheAvatarBoundToItsSkeleton()
    {
        Assert.Equal(["Cloth_Default(Clone)"], Worn(rig.ClothSlot));
        var d = new CustomizeObject();
        d.Fake();
        rig.ClearAllOutfit();
        rig.LoadEquipment(d);
        Finish();
        Assert.Equal(["Hair_Short(Clone)"], Worn(rig.HairSlot));
        Assert.Equal(["Top_Tee(Clone)"], Worn(rig.ClothSlot));
        Assert.Equal(["Pants_Jeans(Clone)"], Worn(rig.PantSlot));
        var tee = rig.ClothSlot!.GetChild(0).GameObject.GetComponent<Outfit>()!.skinnedMeshRenderers.Single();
        // The model comes with bones of its own; finding the mesh's bones in rig.Hips proves that
        // it was bound to the avatar's skeleton and will move with it.
        Assert.All(tee.Bones, b => Assert.Contains(b!, rig.Hips));
        Assert.Equal("top_tee_white_DiffuseMap", tee.Material!.MainTexture!.Name);
        Assert.True(d.Equal(rig.saveData));
    }

    [Fact]
    public void TwoCopiesOfTheTemplateEachKeepWhatTheyWear()
    {
        var other = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Model/AvatarCustom")!).GetComponent<EquipmentManager>()!;
        t.Step();
        var fake = new CustomizeObject();
        fake.Fake();
        rig.LoadEquipment(fake);
        Finish();

        // Instances made from one template must not share the description object, or dressing one
        // avatar would change the record of the other.
        Assert.NotSame(rig.saveData, other.saveData);
        Assert.Equal(("10008", "0"), (rig.saveData.HairSlot, other.saveData.HairSlot));
    }

    [Fact]
    public void OfTwoHairRequestsOnlyTheLatestIsWornAndItsOwnBonesGoWithIt()
    {
        // Both requests are made before either load can be applied. Whichever file arrives first,
        // the later request decides both the slot and the saved id.
        rig.ChangeOutfit(10042, true);
        rig.ChangeOutfit(10043, true);
        Finish();
        Assert.Equal(["Hair_Bun(Clone)"], Worn(rig.HairSlot));
        Assert.Equal("10043", rig.saveData.HairSlot);

        rig.ChangeOutfit(10042, true);
        Finish();
        // "Hair_Tail" is a bone that the long hair brings along and that is moved under the
        // avatar's "Head". Exactly one may exist after the hair was asked for twice; a second
        // would be left over from the superseded request.
        Assert.Single(rig.Hips.Single(h => h.Name == "Head").GameObject.GetComponentsInChildren<Transform>(true), b => b.Name == "Hair_Tail");
        rig.ChangeOutfit(10008, true);
        rig.ChangeOutfit(10042, true);
        Finish();
        // Checked without a further frame: clearing has to take the moved bone off the head at
        // once, together with the hair model.
        rig.ClearOutfit(OutfitType.Hair);
        Assert.DoesNotContain(rig.Hips.Single(h => h.Name == "Head").GameObject.GetComponentsInChildren<Transform>(true), b => b.Name == "Hair_Tail");
    }

    [Fact]
    public void ATopOverAnOverallPutsTheDefaultTrousersOnAtOnce()
    {
        rig.ChangeOutfit(10051, true);
        Finish();
        Assert.Equal(["Dress_Long(Clone)"], Worn(rig.OverallSlot));
        Assert.Empty(Worn(rig.ClothSlot));
        // Before the new top has loaded, the overall is already gone and the default trousers are
        // on, so the legs are not left bare. saveData still names the overall until the load is
        // done, which the check after Finish shows.
        rig.ChangeOutfit(10021, true);
        Assert.Empty(Worn(rig.OverallSlot));
        Assert.Equal(["Pants_Default(Clone)"], Worn(rig.PantSlot));
        Assert.Equal("10051", rig.saveData.OverallSlot);
        Finish();
        Assert.Equal(["Top_Hoodie(Clone)"], Worn(rig.ClothSlot));
        Assert.Equal("0", rig.saveData.OverallSlot);
    }

    [Theory]
    [InlineData(99, "names no suit row 99")]
    [InlineData(98, "member 99999 is not exist!")]
    public void ASuitWhoseRowOrMembersAreMissingIsLoggedAndPutsNothingOn(int suitRow, string logged)
    {
        // Row 19001 points to suit 99, which has no row. Row 19002 points to suit 98, whose first
        // member 10042 is valid and whose second, 99999, is not in the outfit table.
        AvatarTables.Fill(
            ["""{"id": 19001, "type": 0, "subType": 99, "resource": "", "texture": ""}""", """{"id": 19002, "type": 0, "subType": 98, "resource": "", "texture": ""}"""],
            ["""{"id": 98, "suits": "10042;99999"}"""]);
        rig.ChangeOutfit(10008, true);
        Finish();
        var hair = Worn(rig.HairSlot);
        using var logs = new LogCapture();
        rig.ChangeOutfit(suitRow == 99 ? 19001 : 19002, true);
        Finish();
        Assert.Contains(logs.Messages(LogLevel.Error), m => m.Contains(logged));
        // The short hair stays although the broken suit lists the valid hair 10042 first: members
        // are not put on one by one until a bad one turns up.
        Assert.Equal(hair, Worn(rig.HairSlot));
        Assert.Equal("10008", rig.saveData.HairSlot);
    }

    [Fact]
    public void AFaceRowSwapsOnlyTheFaceTexture()
    {
        var before = Worn(rig.ClothSlot);
        rig.ChangeOutfit(10003, false);
        // The id is recorded at once, while the texture is checked after its load.
        Assert.Equal("10003", rig.saveData.FaceSlot);
        Finish();
        Assert.Equal("face_03_DiffuseMap", rig.faceSkinnedMesh!.Material!.MainTexture!.Name);
        Assert.Equal(before, Worn(rig.ClothSlot));
    }

    [Fact]
    public void AnUnreadablePeerMapLeavesTheAvatarAsItWas()
    {
        var logs = new LogCapture();
        // The hair id is readable, but with the top missing the whole map is refused, so the hair
        // slot stays empty.
        Assert.False(rig.LoadEquipment(new Dictionary<string, string> { ["OverallSlot"] = "0", ["HairSlot"] = "10042" }));
        Finish();
        Assert.Empty(Worn(rig.HairSlot));
        Assert.True(new CustomizeObject().Equal(rig.saveData));
        Assert.Contains(logs.Messages(LogLevel.Error), m => m.Contains("missing ClothSlot"));
        logs.Dispose();
    }

    [Fact]
    public void ABatchChangesEverythingInOneStepAfterItsLoadsAndSkipsIdsNotInTheTable()
    {
        var calls = new List<string>();
        // This one id dresses two slots, a charm and shoes. Neither callback runs until the loads
        // are finished, and then both run once, in this order.
        rig.ChangeOutfitSync(10092, true, () => calls.Add("before"), () => calls.Add("after"));
        Assert.Empty(calls);
        Finish();
        Assert.Equal(["before", "after"], calls);
        Assert.Equal(["Charm_Hat(Clone)"], Worn(rig.CharmSlot));
        Assert.Equal(["Shoes_Sneaker(Clone)"], Worn(rig.ShoesSlot));

        calls.Clear();
        // The id 999999 has no row and is left out; the rest of the batch still completes and
        // calls back.
        rig.ChangeOutfitSync([10008, 999999], true, () => calls.Add("before"), () => calls.Add("after"));
        Finish();
        Assert.Equal(["before", "after"], calls);
    }

    [Fact]
    public void ABatchChangeShowsTheSpinnerAndAFailedBatchOneToastWithNoCallbacks()
    {
        // Both files of the long hair go to a port that takes the request and never answers, until it closes.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var locations = t.Engine.GetSystem<ContentService>().Locations;
        foreach (var file in new[] { "Hair_Long.glb", "hair_long" + EquipmentManager.DiffuseMap + ".png" })
            locations.Map(content.Base + "/" + file, $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/{file}");
        var spinner = TopmostUIManager.Instance!.httpLoading!;
        var calls = new List<string>();

        rig.ChangeOutfitSync(10042, true, () => calls.Add("before"), () => calls.Add("after"));
        // Plain steps instead of Finish, because the content service cannot become idle while the
        // silent port holds the requests.
        t.Step(20);
        Assert.True(spinner.IsShowing);
        // Closing the listener breaks the waiting connections, so the loads fail now and Finish
        // can reach an idle service.
        silent.Stop();
        Finish();

        Assert.False(spinner.IsShowing);
        // Two files failed, but the batch reports them with a single toast.
        Assert.Single(EngineObject.FindObjectsOfType<Kiva.Engine.UI.Text>(), x => x.Value == EquipmentManager.LoadFailedToast);
        Assert.Empty(calls);
        Assert.Empty(Worn(rig.HairSlot));
        Assert.Equal("0", rig.saveData.HairSlot);
    }

    [Fact]
    public void ABuiltInLookupRefusesAResourceThatNamesAPath()
    {
        rig.ChangeOutfit(OutfitType.Hair, "../Prefabs/Model/Cloth_Default", "", false);
        // The slot stays empty: a name that climbs out through ".." is not looked up.
        Finish();
        Assert.Empty(Worn(rig.HairSlot));
    }
}
