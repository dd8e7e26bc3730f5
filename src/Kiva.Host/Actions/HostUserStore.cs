/*
 * Keeps one user's values as members of a single JSON object in that user's file. Nothing is
 * cached: each getter reads the file again, and each save goes through Update, which reads the
 * object, changes one member and writes it all back under the lock.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kiva.Engine;

namespace Kiva.Host.Actions;

/// <summary>What the host keeps per user: the home page's gender filter, the registration hand-over, the last avatar save.</summary>
public sealed class HostUserStore(HostData data, string uid)
{
    /// <summary>0 female, 1 male, 2 unspecified.</summary>
    public const int UnspecifiedGender = 2;

    private readonly string path = data.UserFile(uid);
    private readonly object gate = new();

    public int GenderFilter
    {
        // A missing member, or one that is no integer, reads as unspecified (2).
        get => Read()["genderFilter"] is JsonValue v && v.TryGetValue<int>(out var gender) ? gender : UnspecifiedGender;
        set => Update(o => o["genderFilter"] = value);
    }

    /// <summary>
    /// The clone has no parent, so a caller can attach it to another JSON tree.
    /// </summary>
    public JsonNode? Registration => Read()["registration"]?.DeepClone();

    public bool? AvatarSaved => Read()["avatarSaved"] is JsonValue v && v.TryGetValue<bool>(out var saved) ? saved : null;

    public void SaveRegistration(JsonElement info) => Update(o => o["registration"] = JsonNode.Parse(info.GetRawText()));

    public void SaveAvatarCompletion(bool status) => Update(o => o["avatarSaved"] = status);

    private JsonObject Read()
    {
        lock (gate)
        {
            if (!File.Exists(path)) return new JsonObject();
            try
            {
                // Valid JSON that is no object, such as "null" or "[]", is thrown as a
                // JsonException too, so it is set aside like broken text.
                return JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false })
                    as JsonObject ?? throw new JsonException("the file holds no object");
            }
            catch (JsonException e)
            {
                // Kept aside, so that the next save does not write over what it held.
                var aside = $"{path}.damaged-{DateTime.Now:yyyyMMdd-HHmmss}";
                File.Move(path, aside, overwrite: true);
                Log.Warning($"Host: the user file {path} is damaged ({e.Message}); kept aside as {aside}, starting afresh");
                return new JsonObject();
            }
        }
    }

    private void Update(Action<JsonObject> change)
    {
        lock (gate)
        {
            // Read takes the same lock again, which C# allows on one thread; holding it throughout
            // keeps two saves from losing each other's member.
            var o = Read();
            change(o);
            AtomicFile.WriteAllText(path, o.ToJsonString());
        }
    }
}
