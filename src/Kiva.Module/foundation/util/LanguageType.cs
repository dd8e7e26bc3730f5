namespace Common.Localization;

/// <summary>The languages the module ships; a language's file is named after its value.</summary>
public enum LanguageType
{
    ChineseSimplified = 1,
    ChineseTraditional = 2,
    English = 3,
}
