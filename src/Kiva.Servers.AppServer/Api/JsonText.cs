using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiva.Servers.AppServer.Api;

/// <summary>How this server writes JSON: compact, with non-ASCII text as it is (replies are JSON, never HTML).</summary>
public static class JsonText
{
    public static readonly JsonSerializerOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string ToJsonText(this JsonNode node) => node.ToJsonString(Options);
}
