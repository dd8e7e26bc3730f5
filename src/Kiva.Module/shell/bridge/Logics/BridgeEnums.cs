namespace NativeBridge.Logics;

/// <summary>Style of the host's navigation bar.</summary>
public enum NavbarType
{
    Night = 1,
    Day = 2,
}

/// <summary>Microphone state of the audio room.</summary>
public enum MicSpeakerStatus
{
    Open = 1,
    Close = 2,
}
