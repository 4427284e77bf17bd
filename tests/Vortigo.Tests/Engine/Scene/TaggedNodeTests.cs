using Vortigo.Engine.Scene;

namespace Vortigo.Tests.Engine.Scene;

public class TaggedNodeTests
{
    public static TheoryData<string, bool> Changes => new()
    {
        // what happens to the node found first, and whether the other tagged node is found after it
        { "nothing", false },
        { "destroyed", true },
        { "hidden", true },
        { "parent hidden", true },
        { "tag changed", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheFoundNodeIsKeptWhileItLivesShowsAndIsTagged(string change, bool otherFound)
    {
        using var test = TestEngines.Create();
        test.Engine.Scenes.Register("Empty", _ => { });
        var scene = test.Engine.Scenes.LoadScene("Empty")!;
        var parent = scene.CreateNode("Parent");
        var first = scene.CreateNode("First");
        first.SetParent(parent);
        first.Tag = "Enemy";
        var other = scene.CreateNode("Other");
        other.Tag = "Enemy";
        var lookup = new TaggedNode("Enemy");
        Assert.Same(first, lookup.Find(scene));

        switch (change)
        {
            case "destroyed": first.DestroyImmediate(); break;
            case "hidden": first.SetActive(false); break;
            case "parent hidden": parent.SetActive(false); break;
            case "tag changed": first.Tag = "Untagged"; break;
        }

        Assert.Same(otherFound ? other : first, lookup.Find(scene));
        other.DestroyImmediate();
        if (otherFound) Assert.Null(lookup.Find(scene)); // none left: the answer says so
    }

    [Fact]
    public void AKeptNodeIsAnsweredWithoutWalkingTheScene()
    {
        using var test = TestEngines.Create();
        test.Engine.Scenes.Register("Empty", _ => { });
        var scene = test.Engine.Scenes.LoadScene("Empty")!;
        var early = scene.CreateNode("Early");
        var ball = scene.CreateNode("Ball");
        ball.Tag = "Player";
        var lookup = new TaggedNode("Player");
        Assert.Same(ball, lookup.Find(scene));
        early.Tag = "Player"; // a walk would now meet this one first
        Assert.Same(early, scene.FindWithTag("Player"));
        Assert.Same(ball, lookup.Find(scene));
    }
}
