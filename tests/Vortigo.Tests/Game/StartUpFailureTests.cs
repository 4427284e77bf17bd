using System.Text.Json.Nodes;

namespace Vortigo.Tests.Game;

/// <summary>Whatever a damaged data file does to start-up, the process ends in order: no crash, no stack trace.</summary>
public class StartUpFailureTests
{
    [Theory]
    [InlineData("Data/themes.json", "themes", "[null]")]
    [InlineData("Data/themes.json", "themes", "[{\"id\":null}]")]
    [InlineData("Data/stageTypes.json", "stages", "[null]")]
    public void ADamagedDataFileEndsInPlayWithOneClearLine(string file, string key, string value)
    {
        using var folderScope = TestEngines.Folder("damaged");
        var folder = folderScope.Path;
        var dll = GameProcess.CopyOfTheGame(folder);
        var path = Path.Combine(folder, "data", file);
        var doc = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        doc[key] = JsonNode.Parse(value);
        File.WriteAllText(path, doc.ToJsonString());

        var data = Path.Combine(folder, "save");
        var r = GameProcess.Run(["--headless", "--frames", "150", "--data-dir", data], 120, gameDll: dll);
        var output = r.StdOut + r.StdErr;

        // The file is repaired as it is read: the game plays on and names the file once.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{output}");
        Assert.DoesNotContain("   at ", output);
        string resource = Path.ChangeExtension(file, null);
        Assert.Single(r.StdErr.Split('\n'), l => l.Contains(resource, StringComparison.Ordinal));
    }
}
