using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.Catalog;
using Kiva.Servers.Content;
using SharpGLTF.Schema2;

namespace Kiva.TestSupport;

/// <summary>
/// A real content server on a loopback port over a temporary folder whose version folder "1" holds a picture,
/// a model, a clip and a text, with their catalog. It can change the folder, publish a new catalog, and stop and
/// start again, on a port of its own each time (the one it gave up may since have been taken).
/// </summary>
public sealed class ContentFixture : IDisposable
{
    public const string Version = "1";

    private ContentServer? server;
    private int port;

    public ContentFixture()
    {
        Root = Directory.CreateTempSubdirectory("kiva-content-server-").FullName;
        Write("Sprites/badge.png", Texture2D.Solid(4, 2, new Color32(200, 30, 30, 255)).EncodeToPng());
        Write("Models/Hat.glb", Glb("Hat", clip: null));
        Write("idle.glb", Glb("Figure", clip: "idle"));
        Write("notes.txt", "catalog first"u8.ToArray());
        Publish();
        Start();
    }

    public string Root { get; }

    public string VersionFolder => Path.Combine(Root, Version);

    /// <summary>The versioned base the content service reads from.</summary>
    public string Base => "http://127.0.0.1:" + port + "/" + Version;

    public ContentServer Server => server ?? throw new InvalidOperationException("the content server is stopped");

    /// <summary>Paths the server was asked for that name this file (or any, with no name).</summary>
    public int RequestsFor(string file) => Server.Requests.Count(r => r.EndsWith("/" + file, StringComparison.Ordinal));

    public void Write(string file, byte[] bytes)
    {
        var path = Path.Combine(VersionFolder, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Writes the catalog of the folder as it is now; <paramref name="change"/> may edit the entries first.</summary>
    public string Publish(Func<IReadOnlyList<CatalogEntry>, IEnumerable<CatalogEntry>>? change = null)
    {
        var entries = CatalogWriter.Entries(VersionFolder);
        var bytes = ContentCatalog.Write(change?.Invoke(entries) ?? entries);
        File.WriteAllBytes(Path.Combine(VersionFolder, ContentCatalog.FileName), bytes);
        var hash = ContentCatalog.HashOf(bytes);
        File.WriteAllText(Path.Combine(VersionFolder, ContentCatalog.HashFileName), hash);
        return hash;
    }

    public void Start()
    {
        if (server is not null) return;
        server = Task.Run(() => ContentServer.StartAsync(new ContentServerOptions { Root = Root })).GetAwaiter().GetResult();
        port = server.Port;
    }

    public void Stop()
    {
        if (server is not { } running) return;
        server = null;
        Task.Run(() => running.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        Stop();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A glTF file of one node named <paramref name="node"/>, with a clip turning it when named.</summary>
    public static byte[] Glb(string node, string? clip)
    {
        var model = ModelRoot.CreateModel();
        var n = model.UseScene("Scene").CreateNode(node);
        if (clip is not null)
        {
            model.CreateAnimation(clip).CreateRotationChannel(n, new Dictionary<float, Quaternion>
            {
                [0f] = Quaternion.Identity,
                [1f] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f),
            }, true);
        }
        return model.WriteGLB().ToArray();
    }
}
