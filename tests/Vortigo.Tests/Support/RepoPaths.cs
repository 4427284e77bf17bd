namespace Vortigo.Tests.Support;

/// <summary>Folders of the source tree the tests were built from.</summary>
public static class RepoPaths
{
    /// <summary>The folder holding Vortigo.sln, found upwards from the test binaries.</summary>
    public static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vortigo.sln"))) dir = dir.Parent;
            return dir?.FullName ?? throw new DirectoryNotFoundException("Vortigo.sln not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The C# sources of a project folder under src/, without build output.</summary>
    public static IEnumerable<string> Sources(string project)
    {
        var root = Path.Combine(Root, "src", project);
        return Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f =>
            {
                var rel = Path.GetRelativePath(root, f).Replace('\\', '/');
                return !rel.StartsWith("bin/", StringComparison.Ordinal) && !rel.StartsWith("obj/", StringComparison.Ordinal) && !rel.Contains("/bin/") && !rel.Contains("/obj/");
            });
    }
}
