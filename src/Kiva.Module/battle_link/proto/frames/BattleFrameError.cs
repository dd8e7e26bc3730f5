namespace Message.Frames;

/// <summary>Why a received frame was dropped.</summary>
public enum BattleFrameError
{
    None,

    /// <summary>Fewer bytes arrived than the header needs.</summary>
    ShorterThanHeader,

    /// <summary>The total length field is below the header size (negative included).</summary>
    LengthBelowHeader,

    /// <summary>The total length field claims more bytes than arrived.</summary>
    LengthBeyondData,

    /// <summary>The frame, or its total length field, is above the size cap.</summary>
    TooLarge,

    /// <summary>The message id is not in the id table.</summary>
    UnknownMessageId,

    /// <summary>The body is not a valid encoding of the id's message class.</summary>
    BadBody,
}
