using System.Numerics;
using Vortigo.Engine.Scene;

namespace Vortigo.Tests.Engine.Scene;

public class WorldTransformTests
{
    // World values worked out from the local ones alone, as they were before any were remembered.
    private static Vector3 PositionOf(Node n) => n.Parent == null ? n.LocalPosition : PointOf(n.Parent, n.LocalPosition);
    private static Vector3 PointOf(Node n, Vector3 local)
    {
        var p = Vector3.Transform(local * n.LocalScale, n.LocalRotation) + n.LocalPosition;
        return n.Parent == null ? p : PointOf(n.Parent, p);
    }
    private static Quaternion RotationOf(Node n) => n.Parent == null ? n.LocalRotation : Quaternion.Normalize(RotationOf(n.Parent) * n.LocalRotation);
    private static Vector3 ScaleOf(Node n) => n.Parent == null ? n.LocalScale : ScaleOf(n.Parent) * n.LocalScale;

    private static void AssertExact(Node n)
    {
        Assert.Equal(PositionOf(n), n.Position);
        Assert.Equal(RotationOf(n), n.Rotation);
        Assert.Equal(ScaleOf(n), n.LossyScale);
    }

    private static GameScene EmptyScene(TestGame test)
    {
        var (engine, _) = test;
        engine.Scenes.Register("S", _ => { });
        return engine.Scenes.LoadScene("S")!;
    }

    /// <summary>Top → Mid → Leaf, and a root of its own to move Mid or Leaf under.</summary>
    private static (Node top, Node mid, Node leaf, Node other) Chain(GameScene scene)
    {
        var top = scene.CreateNode("Top");
        var mid = top.AddChild("Mid");
        return (top, mid, mid.AddChild("Leaf"), scene.CreateNode("Other"));
    }

    [Fact]
    public void WorldValuesFollowEveryEditAboveThemExactly()
    {
        using var test = TestEngines.Create();
        var (top, mid, leaf, other) = Chain(EmptyScene(test));
        leaf.LocalPosition = new Vector3(0.3f, -1.7f, 0.2f);
        leaf.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.1f, 0.9f);
        AssertExact(leaf);

        top.LocalPosition = new Vector3(1.1f, 2.3f, -0.4f);
        AssertExact(leaf);
        mid.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.77f);
        AssertExact(leaf);
        top.LocalScale = new Vector3(0.45f, 0.45f, 2f);
        AssertExact(leaf);
        mid.SetLocalRotationAndScale(Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f), new Vector3(1.5f));
        AssertExact(leaf);
        other.LocalPosition = new Vector3(-3f, 0.5f, 1f);
        leaf.SetParent(other);
        AssertExact(leaf);
        leaf.SetParent(mid, keepWorld: true);
        AssertExact(leaf);
        Assert.Equal(PointOf(mid, leaf.LocalPosition), leaf.Position);
        Assert.Equal(Matrix4x4.CreateScale(leaf.LocalScale) * Matrix4x4.CreateFromQuaternion(leaf.LocalRotation)
                     * Matrix4x4.CreateTranslation(leaf.LocalPosition) * mid.LocalToWorld, leaf.LocalToWorld);
    }

    /// <summary>
    /// A change skips the parts below that nothing has read since they last changed: whichever of them is read
    /// later, after any number of edits above, and whatever was read before, must still come out exact.
    /// </summary>
    [Theory]
    [InlineData("")]            // nothing read until the end
    [InlineData("leaf")]        // the leaf read between the edits
    [InlineData("mid")]         // only the node between read
    [InlineData("mid,leaf")]
    public void WorldValuesLeftUnreadAcrossEditsAboveAreExactWhenRead(string readBetween)
    {
        using var test = TestEngines.Create();
        var (top, mid, leaf, other) = Chain(EmptyScene(test));
        other.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        leaf.LocalPosition = new Vector3(0.3f, -1.7f, 0.2f);
        mid.LocalScale = new Vector3(1.2f);
        AssertExact(leaf);
        int edit = 0;
        void Edit(Action change)
        {
            change();
            edit++;
            if (readBetween.Contains("mid")) _ = edit % 2 == 0 ? mid.Position : mid.LocalToWorld.Translation;
            if (readBetween.Contains("leaf")) _ = edit % 2 == 0 ? leaf.Rotation.W : leaf.LossyScale.X;
        }

        Edit(() => top.LocalPosition = new Vector3(1.1f, 2.3f, -0.4f));
        Edit(() => top.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.77f));
        Edit(() => mid.LocalPosition = new Vector3(0f, 0.5f, 0f));
        Edit(() => top.SetPositionAndRotation(new Vector3(-2f, 0f, 1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f)));
        Edit(() => mid.SetParent(other));
        Edit(() => other.LocalScale = new Vector3(0.5f, 2f, 1f));
        AssertExact(leaf);
        AssertExact(mid);
        Assert.Equal(Matrix4x4.CreateScale(leaf.LocalScale) * Matrix4x4.CreateFromQuaternion(leaf.LocalRotation)
                     * Matrix4x4.CreateTranslation(leaf.LocalPosition) * mid.LocalToWorld, leaf.LocalToWorld);
    }

    [Fact]
    public void SettingPositionAndRotationTogetherLeavesWhatTheTwoSettersLeave()
    {
        using var test = TestEngines.Create();
        var scene = EmptyScene(test);
        var parent = scene.CreateNode("P");
        parent.LocalPosition = new Vector3(0.2f, -0.6f, 0.1f);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 2f, 3f)), 0.8f);
        parent.LocalScale = new Vector3(0.45f);
        var a = parent.AddChild("A");
        var b = parent.AddChild("B");
        var at = new Vector3(1.3f, -0.2f, 0.05f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.9f);

        a.Position = at;
        a.Rotation = turn;
        b.SetPositionAndRotation(at, turn);

        Assert.Equal(a.LocalPosition, b.LocalPosition);
        Assert.Equal(a.LocalRotation, b.LocalRotation);
        Assert.Equal(a.Position, b.Position);
    }
}
