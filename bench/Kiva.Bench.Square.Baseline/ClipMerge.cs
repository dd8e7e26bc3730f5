/*
 * Joins the animations of one binary glTF file to the model in another and writes the result as a
 * new file. WithClips reads both, appends the clip file's buffer views, accessors and bytes after
 * the model's, and shifts every index and offset that refers to them. Channels are matched to the
 * model's nodes by name, and AsParts then splits node matrices. Read and Write handle the
 * container's header and chunks.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;

namespace Kiva.Bench.Square.Baseline;

/// <summary>
/// The window library reads a file's animations against that file's own skin, and the clip file has none: each
/// model file is copied with the clip file's animations added, their channels aimed at the model's nodes of the
/// same names (the body and every outfit piece share the skeleton's names), and its nodes' matrices as parts.
/// </summary>
internal static class ClipMerge
{
    private const uint Json = 0x4E4F534A, Bin = 0x004E4942;

    /// <summary>Writes the copy into <paramref name="folder"/> and returns its path.</summary>
    public static string WithClips(string modelFile, string clipFile, string folder)
    {
        var (model, modelBin) = Read(modelFile);
        var (clips, clipBin) = Read(clipFile);
        // Rounds up to a multiple of 4 so that the clip data keeps its alignment behind the
        // model's: 10 bytes give 13 & ~3 = 12.
        var shift = (modelBin.Length + 3) & ~3;
        var views = model["bufferViews"]!.AsArray();
        var accessors = model["accessors"]!.AsArray();
        // The counts are taken before anything is appended; they are what the clip file's own
        // indices must be raised by.
        var (viewBase, accessorBase) = (views.Count, accessors.Count);
        foreach (var view in clips["bufferViews"]!.AsArray())
        {
            var copy = view!.DeepClone();
            copy["buffer"] = 0;
            // A missing byteOffset means 0 in glTF. With a shift of 12, a view at 8 moves to 20.
            copy["byteOffset"] = (copy["byteOffset"]?.GetValue<int>() ?? 0) + shift;
            views.Add(copy);
        }
        foreach (var accessor in clips["accessors"]!.AsArray())
        {
            var copy = accessor!.DeepClone();
            copy["bufferView"] = copy["bufferView"]!.GetValue<int>() + viewBase;
            accessors.Add(copy);
        }
        // Nodes without a name cannot be matched and are left out; where names repeat, the first
        // node wins.
        var nodes = model["nodes"]!.AsArray().Select((n, i) => (Name: n!["name"]?.GetValue<string>(), Index: i))
            .Where(n => n.Name is not null).GroupBy(n => n.Name!).ToDictionary(g => g.Key, g => g.First().Index);
        var clipNodes = clips["nodes"]!.AsArray().Select(n => n!["name"]?.GetValue<string>()).ToArray();
        var animations = new JsonArray();
        foreach (var animation in clips["animations"]!.AsArray())
        {
            // A JsonNode can have only one parent, so it must be cloned before it is added to
            // another tree.
            var copy = animation!.DeepClone();
            foreach (var sampler in copy["samplers"]!.AsArray())
            {
                // Samplers point at accessors, which now sit behind the model's. The sampler list
                // keeps its order, so the channels' sampler indices remain valid.
                sampler!["input"] = sampler["input"]!.GetValue<int>() + accessorBase;
                sampler["output"] = sampler["output"]!.GetValue<int>() + accessorBase;
            }
            var channels = new JsonArray();
            foreach (var channel in copy["channels"]!.AsArray())
            {
                var name = clipNodes[channel!["target"]!["node"]!.GetValue<int>()];
                // A channel whose node has no namesake in the model is dropped; the animation
                // itself is kept, even if no channel is left.
                if (name is null || !nodes.TryGetValue(name, out var node)) continue;
                var aimed = channel.DeepClone();
                aimed["target"]!["node"] = node;
                channels.Add(aimed);
            }
            copy["channels"] = channels;
            animations.Add(copy);
        }
        // This replaces any animations the model had of its own.
        model["animations"] = animations;
        foreach (var node in model["nodes"]!.AsArray()) AsParts(node!);
        var bin = new byte[shift + clipBin.Length];
        modelBin.CopyTo(bin, 0);
        clipBin.CopyTo(bin, shift);
        model["buffers"]![0]!["byteLength"] = bin.Length;
        // The copy keeps the model's file name, so the folder must not be the model's own, or the
        // source is overwritten.
        var path = Path.Combine(folder, Path.GetFileName(modelFile));
        Write(path, model, bin);
        return path;
    }

    // The library poses a joint from its node's translation, rotation and scale, and reads a node's matrix as none.
    private static void AsParts(JsonNode node)
    {
        if (node["matrix"] is not JsonArray m) return;
        var v = m.Select(e => e!.GetValue<float>()).ToArray();
        // glTF lists a matrix by columns for column vectors and Matrix4x4 by rows for row vectors,
        // so the sixteen values go in unchanged, with the translation in v[12] to v[14].
        var matrix = new Matrix4x4(v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7], v[8], v[9], v[10], v[11], v[12], v[13], v[14], v[15]);
        // A matrix that cannot be split, such as one with shear, stays as it is.
        if (!Matrix4x4.Decompose(matrix, out var scale, out var rotation, out var translation)) return;
        // glTF allows a node either a matrix or separate parts, so the matrix has to go.
        node.AsObject().Remove("matrix");
        node["translation"] = new JsonArray(translation.X, translation.Y, translation.Z);
        node["rotation"] = new JsonArray(rotation.X, rotation.Y, rotation.Z, rotation.W);
        node["scale"] = new JsonArray(scale.X, scale.Y, scale.Z);
    }

    /// <summary>
    /// The JSON text starts at byte 20, after the 12-byte header and an 8-byte chunk header. With
    /// 100 bytes of JSON, the next chunk header is at 120 and its data at 128. A file without a
    /// second chunk gives an empty array.
    /// </summary>
    private static (JsonNode Json, byte[] Bin) Read(string file)
    {
        var bytes = File.ReadAllBytes(file);
        var jsonLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(12));
        var json = JsonNode.Parse(bytes.AsSpan(20, jsonLength))!;
        var binStart = 20 + jsonLength;
        var bin = binStart + 8 <= bytes.Length ? bytes.AsSpan(binStart + 8, (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(binStart))).ToArray() : [];
        return (json, bin);
    }

    private static void Write(string path, JsonNode json, byte[] bin)
    {
        var text = Encoding.UTF8.GetBytes(json.ToJsonString());
        // Chunks must end on a multiple of 4, so 101 bytes of text take up 104.
        var jsonLength = (text.Length + 3) & ~3;
        var binLength = (bin.Length + 3) & ~3;
        var file = new byte[12 + 8 + jsonLength + 8 + binLength];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, 0x46546C67);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], (uint)file.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(span[12..], (uint)jsonLength);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], Json);
        // The spaces go in before the text is copied over them; what remains is padding that JSON
        // parsers ignore. The binary chunk is padded by the new array's zeros.
        span.Slice(20, jsonLength).Fill((byte)' ');
        text.CopyTo(span[20..]);
        var binAt = 20 + jsonLength;
        BinaryPrimitives.WriteUInt32LittleEndian(span[binAt..], (uint)binLength);
        BinaryPrimitives.WriteUInt32LittleEndian(span[(binAt + 4)..], Bin);
        bin.CopyTo(span[(binAt + 8)..]);
        File.WriteAllBytes(path, file);
    }
}
