namespace Message.Tests.Support;

/// <summary>Rows of a tab-separated table under Fixtures/, without its comment lines.</summary>
public static class Fixture
{
    public static IReadOnlyList<string[]> Rows(string name) =>
        File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Fixtures", name))
            .Where(line => line.Length > 0 && !line.StartsWith('#'))
            .Select(line => line.Split('\t'))
            .ToArray();
}
