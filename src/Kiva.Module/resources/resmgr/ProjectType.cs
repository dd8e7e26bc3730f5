namespace Logic.Enums;

/// <summary>The projects an update server keeps files for; the name in lower case is the project's folder.</summary>
public enum ProjectType
{
    None = 0,
    KeshKivaMain = 1,
}
