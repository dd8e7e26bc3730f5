namespace Kiva.Servers.Scene.Entry;

/// <summary>How the entry service misbehaves on purpose, for tests of the client's failure paths.</summary>
public enum EntryFailure
{
    None,

    /// <summary>HTTP 500.</summary>
    HttpError,

    /// <summary>200 with a body that is not JSON.</summary>
    NotJson,

    /// <summary>No answer until the client gives up.</summary>
    Silent,
}
