/*
 * Gives each caller its own new, empty string list.
 */
namespace Common.Util;

public static class ListUtil
{
    public static List<string> GetStringList() => new();
}
