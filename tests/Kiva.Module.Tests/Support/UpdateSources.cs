/*
 * Writes a few picture, card, scene and text sources into a fresh temp folder and describes in a
 * `PackPlan` how two releases are built from them. `PackInto` then hands folder, plan and key to
 * the packer, which puts one release into the folder the test names. The sources must stay on disk
 * until packing is done, since `Dispose` deletes the whole folder.
 */
using Kiva.BundlePacker;

namespace Kiva.Module.Tests.Support;

/// <summary>
/// A small set of update sources and their plan: a pictures bundle, a card template that needs it, a scene that
/// needs it too, an enciphered text and a plain one; release 2 changes the card and adds a heavier picture.
/// </summary>
public sealed class UpdateSources : IDisposable
{
    public UpdateSources()
    {
        Root = Directory.CreateTempSubdirectory("kiva-update-src-").FullName;
        Write("UI/T/bg.picture.json", """{ "size": [8, 8], "top": "#FF0000", "bottom": "#00FF00" }""");
        // At 200 by 200 with grain, this is far larger than the 8 by 8 background; only release 2
        // packs it.
        Write("UI/T/big.picture.json", """{ "size": [200, 200], "top": "#FFFFFF", "bottom": "#000000", "grain": 40, "seed": 3 }""");
        Write("UI/T/card.json", """{ "name": "card", "components": [ { "component": "Image", "sprite": "UI/T/bg" } ] }""");
        // Release 2 puts this in the bundle "ui/card" in place of card.json, and its sprite is the
        // picture that release adds to "common/pics".
        Write("UI/T/card2.json", """{ "name": "card2", "components": [ { "component": "Image", "sprite": "UI/T/big" } ] }""");
        Write("Scenes/S.scene.json", """{ "kind": "scene", "name": "S", "children": [ { "name": "Root", "components": [ { "component": "Image", "sprite": "UI/T/bg" } ] } ] }""");
        // Text outside ASCII, so enciphering and reading back are tried on multi-byte characters.
        Write("Config/n.txt", "你好，更新");
        Write("Config/plain.txt", "plain text");
        // Both releases keep the same bundle names and loose files, so what differs is the content
        // of "common/pics" and "ui/card". The scene bundle and the texts have the same sources in
        // both, which gives an update something unchanged as well.
        Plan = new PackPlan
        {
            AppVersion = "1.0.0",
            CreateDate = 1,
            Releases =
            [
                new ReleasePlan
                {
                    Version = 1,
                    Bundles =
                    [
                        new BundlePlan { Name = "common/pics", Sources = ["UI/T/bg.picture.json"] },
                        new BundlePlan { Name = "ui/card", Sources = ["UI/T/card.json"], Dependencies = ["common/pics"] },
                        new BundlePlan { Name = "scenes/s", Sources = ["Scenes/S.scene.json"], Dependencies = ["common/pics"] },
                    ],
                    Files = [new LooseFilePlan { Source = "Config/n.txt", Encipher = true }, new LooseFilePlan { Source = "Config/plain.txt" }],
                },
                new ReleasePlan
                {
                    Version = 2,
                    Bundles =
                    [
                        new BundlePlan { Name = "common/pics", Sources = ["UI/T/bg.picture.json", "UI/T/big.picture.json"] },
                        new BundlePlan { Name = "ui/card", Sources = ["UI/T/card2.json"], Dependencies = ["common/pics"] },
                        new BundlePlan { Name = "scenes/s", Sources = ["Scenes/S.scene.json"], Dependencies = ["common/pics"] },
                    ],
                    Files = [new LooseFilePlan { Source = "Config/n.txt", Encipher = true }, new LooseFilePlan { Source = "Config/plain.txt" }],
                },
            ],
        };
    }

    public string Root { get; }

    public PackPlan Plan { get; }

    public string Key => Packer.CipherKey();

    /// <summary>Release <paramref name="version"/> straight into a folder laid out as the hot-update folder.</summary>
    public Logic.ResMgr.ManifestInfo PackInto(string dir, int version = 1) => Packer.PackRelease(Root, Plan, Plan.Release(version), dir, Key);

    private void Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        // The paths hold subfolders such as UI/T, which must exist before the file can be written.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose() => Directory.Delete(Root, true);
}
