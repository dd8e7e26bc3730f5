/*
 * Turns the seed world's JSON text into plain mutable objects. Parse is the entry point: it fills
 * the lists below, whose entries are the nested types, and reports unusable text as
 * InvalidDataException. Keys left out keep the defaults set here, mostly empty lists and strings.
 * Only the shape is checked: an Outfit's Uid, for example, is not compared with the Users.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kiva.Servers.AppServer.Storage;

/// <summary>The shape of Seed/world.json.</summary>
public sealed class WorldSeed
{
    public sealed class Tag
    {
        public long Id { get; set; }
        public string Name { get; set; } = "";
    }

    public sealed class User
    {
        public long Uid { get; set; }
        public string Nickname { get; set; } = "";
        public int Sex { get; set; }
        public string Birthday { get; set; } = "";
        public string Signature { get; set; } = "";
        public long Balance { get; set; }
        public bool Robot { get; set; }
        public List<long> Tags { get; set; } = [];
        public List<long> MatchTags { get; set; } = [];
        /// <summary>
        /// Held as raw JSON, so keys inside it are not subject to the unknown-key rule in Parse.
        /// </summary>
        public JsonElement? Avatar { get; set; }
        public string? Status { get; set; }
        public string? Action { get; set; }
        public List<int> Gumlo { get; set; } = [];
    }

    /// <summary>An owned outfit; <see cref="ExpiresInMinutes"/> null for permanent, negative for already expired.</summary>
    public sealed class Outfit
    {
        public long Uid { get; set; }
        public int Id { get; set; }
        public int? ExpiresInMinutes { get; set; }
        public int ActiveType { get; set; }
    }

    public sealed class Message
    {
        public long From { get; set; }
        public long To { get; set; }
        public bool Active { get; set; }
        public string Content { get; set; } = "";
    }

    public sealed class Gumlo
    {
        public int Id { get; set; }
        public string Name { get; set; } = "";
        public string Category { get; set; } = "";
        public int Grade { get; set; }
        public int Cd { get; set; }
        public int Damage { get; set; }
        public int Speed { get; set; }
    }

    /// <summary>Battles are generated: this many, between random people (and the robot), from a fixed seed.</summary>
    public sealed class Battles
    {
        public int Count { get; set; }
        public int RandomSeed { get; set; }
        public long FirstBattleId { get; set; }
    }

    public List<Tag> Tags { get; set; } = [];

    /// <summary>The match page's tags, under the ids the page sends.</summary>
    public List<Tag> MatchTags { get; set; } = [];

    public List<User> Users { get; set; } = [];
    public List<Outfit> Outfits { get; set; } = [];
    /// <summary>
    /// Each entry is a bare array of numbers, and Parse accepts any length.
    /// </summary>
    public List<long[]> Follows { get; set; } = [];
    public List<Message> Messages { get; set; } = [];
    public List<Gumlo> GumloItems { get; set; } = [];
    /// <summary>
    /// Without this key the Count stays 0.
    /// </summary>
    public Battles BattleHistory { get; set; } = new();

    /// <param name="file">The name of the text's file, for the error when it does not parse.</param>
    public static WorldSeed Parse(string json, string file = SeedFiles.WorldFile)
    {
        try
        {
            // Keys must match in camel case, so GumloItems is read from "gumloItems". A misspelt
            // or repeated key fails instead of silently leaving a default or overwriting a value.
            // The text "null" deserializes to null, and the JsonException thrown for it is caught
            // just below like the others.
            return JsonSerializer.Deserialize<WorldSeed>(json, new JsonSerializerOptions
            {
                PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
                ReadCommentHandling = JsonCommentHandling.Skip,
                UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
                AllowDuplicateProperties = false,
            }) ?? throw new JsonException("it holds null");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            // A null json also ends here, as ArgumentNullException is an ArgumentException. The
            // cause is kept as the inner exception.
            throw new InvalidDataException($"the seed file {file} does not parse: {e.Message}", e);
        }
    }
}
