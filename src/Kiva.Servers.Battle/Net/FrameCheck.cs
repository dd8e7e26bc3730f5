using Message.Frames;

namespace Kiva.Servers.Battle.Net;

/// <summary>
/// What a client frame must hold beyond what the reader checks: the header as the client always writes it, and a
/// total length equal to the message, so no stray bytes ride behind a frame.
/// </summary>
public static class FrameCheck
{
    /// <summary>Why a frame that the reader accepted is still refused; none when it is sound.</summary>
    public static string? Refusal(BattleFrame frame, int messageLength)
    {
        var h = frame.Header;
        if (h.TotalLength != messageLength) return $"total length {h.TotalLength} in a message of {messageLength} bytes";
        if (h.Flag != BattleFrameFormat.Flag) return $"flag {h.Flag}";
        if (h.HeaderLength != BattleFrameFormat.SendHeaderSize) return $"header length {h.HeaderLength}";
        if (h.GameId != BattleFrameFormat.GameId) return $"game id {h.GameId}";
        return null;
    }
}
