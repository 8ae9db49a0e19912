/*
 * Tests skeletons from JSON text to drawn quads. SkeletonJson reads the text into SkeletonData, an
 * animation's Apply writes a pose for a given time into a Skeleton, and SkeletonAnimator does this
 * over time and builds the mesh. The expected numbers are worked out by hand from the keys, setup
 * pose and atlas places in SkeletonSample, so a change there has to be carried over here. The
 * remaining tests cover writing data back, the messages for malformed text, and animators that are
 * given bad or late input.
 */
using System.Numerics;
using Marlo.Engine;

namespace Marlo.Engine.Tests.Skeletons;

public class SkeletonRuntimeTests
{
    /// <summary>
    /// Read once and shared by the tests; poses are written to each test's own Skeleton or
    /// animator, not to this data.
    /// </summary>
    private static readonly SkeletonData Data = SkeletonJson.Read(SkeletonSample.Json);

    [Theory]
    // time, body rotation: keys 0 → 0, 0.5 → 10, 0.75 → -10 (held: a step), 1 → 0
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 5f)]
    [InlineData(0.5f, 10f)]
    [InlineData(0.625f, 0f)]
    [InlineData(0.75f, -10f)]
    [InlineData(0.875f, -10f)]
    [InlineData(1f, 0f)]
    public void RotationFollowsItsKeysExactlyAtKeysAndLinearlyOrSteppedBetween(float time, float rotation)
    {
        var skeleton = new Skeleton(Data);
        // A time between keys is blended from its neighbours: 0.25 is halfway from 0 to 10, giving
        // 5, and 0.625 is halfway from 10 to -10, giving 0. At 0.875 the step key still holds -10,
        // where blending would give -5.
        Data.FindAnimation("turn")!.Apply(skeleton, time, false);
        Assert.Equal(rotation, skeleton.LocalPose(Data.FindBone("body")).Rotation, 4);
    }

    [Fact]
    public void OffsetsAddToAndScalesMultiplyTheSetupPoseAndChildrenFollowTheirParents()
    {
        var skeleton = new Skeleton(Data);
        Data.FindAnimation("turn")!.Apply(skeleton, 0.5f, false);
        var body = skeleton.LocalPose(Data.FindBone("body"));
        // The body's setup position is (0, 10). Halfway to the key (4, -8) the offset is (2, -4),
        // which gives (2, 6).
        Assert.Equal((2f, 6f), (body.X, body.Y));
        var head = skeleton.LocalPose(Data.FindBone("head"));
        // Halfway, the scale is 2 across, between 1 and 3, and 0.75 down, between 1 and 0.5.
        Assert.Equal((2f, 0.75f), (head.ScaleX, head.ScaleY));

        // The head sits 20 along the body; turn the body a quarter and the head goes up.
        skeleton.SetToSetupPose();
        // LocalPose gives access to the skeleton's own pose, so this assignment changes it. World
        // positions follow only after UpdateWorldTransforms.
        skeleton.LocalPose(Data.FindBone("body")).Rotation = 90f;
        skeleton.UpdateWorldTransforms();
        // A quarter turn takes the head's offset (20, 0) to (0, 20); adding the body's position
        // (0, 10) gives (0, 30).
        var headAt = skeleton.BoneToSkeleton(Data.FindBone("head"), Vector2.Zero);
        Assert.Equal(0f, headAt.X, 4);
        Assert.Equal(30f, headAt.Y, 4);
    }

    [Fact]
    public void TheAnimatorSwitchesAttachmentsOnTheFrameTheirKeyIsReached()
    {
        // Quarter-second frames make the four steps land on 0.25, 0.5, 0.75 and 1 s, exactly on
        // the attachment keys.
        using var host = new HeadlessHost(new HeadlessHostOptions { FrameSeconds = 0.25f });
        var animator = new SceneObject("blinker").AddComponent<SkeletonAnimator>();
        Assert.True(animator.SetSkeleton(Data, new[] { SkeletonSample.Atlas() }));
        animator.Play("turn", false);
        var eyeUv = new List<Vector2>();
        var quads = new List<int>();
        for (var frame = 0; frame < 4; frame++)
        {
            host.Step();
            var mesh = animator.GetDrawMesh()!;
            quads.Add(mesh.VertexCount / 4);
            // A quad has four vertices and the body's comes first, so vertex 5 is the second
            // corner of the eye. With the eye gone that index does not exist, hence the default.
            eyeUv.Add(mesh.VertexCount > 4 ? mesh.Uv[5] : default);
        }
        // At 0.25 s the eye is open, at 0.5 s it closes, at 0.75 s it is gone, and stays gone at the end.
        Assert.Equal(new[] { 2, 2, 1, 1 }, quads);
        // The open eye starts at pixel (32, 0) of the 64 × 64 atlas, so at (0.5, 0); the closed
        // one starts at (32, 16), so at (0.5, 0.25).
        Assert.Equal(new Vector2(0.5f, 0f), eyeUv[0]);
        Assert.Equal(new Vector2(0.5f, 0.25f), eyeUv[1]);
    }

    [Fact]
    public void SlotColoursEaseAndTintTheQuads()
    {
        using var host = new HeadlessHost();
        var animator = new SceneObject("blinker").AddComponent<SkeletonAnimator>();
        animator.SetSkeleton(Data, new[] { SkeletonSample.Atlas() });
        animator.Play("turn", false);
        animator.Advance(0.25f);
        // A quarter of the way from (1, 1, 1, 1) to (0, 0.5, 1, 0) gives (0.75, 0.875, 1, 0.75).
        // Vertex 4 is the first of the eye's quad.
        Assert.Equal(new Color(0.75f, 0.875f, 1f, 0.75f), animator.GetDrawMesh()!.Colors[4]);
    }

    [Fact]
    public void ALoopingAnimationWrapsAndAStoppedOneHoldsItsEnd()
    {
        using var host = new HeadlessHost();
        var animator = new SceneObject("blinker").AddComponent<SkeletonAnimator>();
        animator.SetSkeleton(Data, new[] { SkeletonSample.Atlas() });
        animator.Play("turn", true);
        animator.Advance(1.25f);
        // 1.25 s wraps to 0.25 s, where the body stands at 5 degrees. Without looping, the same
        // advance below stops at 1 s, where the last key is 0.
        Assert.Equal(5f, animator.Skeleton!.LocalPose(1).Rotation, 4);
        animator.Play("turn", false);
        animator.Advance(1.25f);
        Assert.Equal(0f, animator.Skeleton!.LocalPose(1).Rotation, 4);
    }

    [Fact]
    public void WrittenDataReadsBackTheSame()
    {
        var again = SkeletonJson.Read(SkeletonJson.Write(Data));
        // Equal text alone would not show a value that Write leaves out both times, so poses and
        // colours from both copies are compared as well.
        Assert.Equal(SkeletonJson.Write(Data), SkeletonJson.Write(again));
        var a = new Skeleton(Data);
        var b = new Skeleton(again);
        // At 0.6 s the rotation lies between two keys, so both the times and the values of the
        // keys have to survive the round trip.
        Data.FindAnimation("turn")!.Apply(a, 0.6f, false);
        again.FindAnimation("turn")!.Apply(b, 0.6f, false);
        Assert.Equal(a.LocalPose(1), b.LocalPose(1));
        Assert.Equal(a.SlotColors[1], b.SlotColors[1]);
    }

    /// <summary>
    /// Each case pairs a text with a part of the message it must cause. The rules they pin down
    /// include: parents come before their children, names are not repeated, key times strictly
    /// increase, and a duration reaches the last key. The final case is well-formed JSON, but 1e400
    /// is beyond the range of a double.
    /// </summary>
    [Theory]
    [InlineData("{\"formatVersion\":1,", "not JSON")]
    [InlineData("[]", "skeleton should be an object")]
    [InlineData("{\"formatVersion\":2,\"bones\":[{\"name\":\"a\"}]}", "skeleton.formatVersion is 2")]
    [InlineData("{\"formatVersion\":1,\"bones\":[]}", "skeleton.bones is empty")]
    [InlineData("{\"formatVersion\":1,\"bones\":[{\"name\":\"a\",\"parent\":\"b\"},{\"name\":\"b\"}]}", "skeleton.bones[0].parent \"b\" is not a bone listed before")]
    [InlineData("{\"formatVersion\":1,\"bones\":[{\"name\":\"a\"},{\"name\":\"a\"}]}", "skeleton.bones[1].name \"a\" is used twice")]
    [InlineData("{\"formatVersion\":1,\"bones\":[{\"name\":\"a\",\"x\":\"1\"}]}", "skeleton.bones[0].x should be a number, not a text")]
    [InlineData("{\"formatVersion\":1,\"atlases\":[\"p\"],\"bones\":[{\"name\":\"a\"}],\"slots\":[{\"name\":\"s\",\"bone\":\"a\",\"attachment\":\"x\"}]}", "skeleton.slots[0].attachment \"x\" is not one of")]
    [InlineData("{\"formatVersion\":1,\"bones\":[{\"name\":\"a\"}],\"slots\":[{\"name\":\"s\",\"bone\":\"a\",\"attachments\":{\"x\":{\"width\":1,\"height\":1}}}]}", "skeleton.slots[0].attachments.x.atlas is missing")]
    [InlineData("{\"formatVersion\":1,\"bones\":[{\"name\":\"a\"}],\"animations\":[{\"name\":\"m\",\"timelines\":[{\"bone\":\"a\",\"property\":\"rotate\",\"keys\":[{\"time\":0.5,\"value\":1},{\"time\":0.5,\"value\":2}]}]}]}", "skeleton.animations[0].timelines[0].keys[1].time is 0.5, not after")]
    [InlineData("{\"formatVersion\":1,\"bones\":[{\"name\":\"a\"}],\"animations\":[{\"name\":\"m\",\"duration\":0.2,\"timelines\":[{\"bone\":\"a\",\"property\":\"rotate\",\"keys\":[{\"time\":0.5,\"value\":1}]}]}]}", "duration is 0.2, before the last key")]
    [InlineData("{\"formatVersion\":1,\"bones\":[{\"name\":\"a\"}],\"animations\":[{\"name\":\"m\",\"timelines\":[{\"bone\":\"a\",\"property\":\"spin\",\"keys\":[{\"time\":0,\"value\":1}]}]}]}", "\"spin\" is not rotate, translate or scale")]
    [InlineData("{\"formatVersion\":1,\"bones\":[{\"name\":\"a\"}],\"animations\":[{\"name\":\"m\",\"timelines\":[{\"bone\":\"a\",\"property\":\"translate\",\"keys\":[{\"time\":0,\"value\":[1]}]}]}]}", "value should hold 2 numbers, not 1")]
    [InlineData("{\"formatVersion\":1,\"atlases\":[\"p\"],\"bones\":[{\"name\":\"a\"}],\"slots\":[{\"name\":\"s\",\"bone\":\"a\",\"attachments\":{\"x\":{\"width\":1,\"height\":1},\"x\":{\"width\":2,\"height\":2}}}]}", "skeleton.slots[0].attachments.x is given twice")]
    [InlineData("{\"formatVersion\":1,\"bones\":[{\"name\":\"a\",\"x\":1e400}]}", "skeleton.bones[0].x is not a finite number")]
    public void MalformedSkeletonsAreRefusedNamingThePlaceAndTheFault(string json, string message)
    {
        // Assert.Throws accepts this exact type only, so an error from the JSON parser itself, as
        // in the cut-off first case, must also arrive as a SkeletonFormatException.
        var e = Assert.Throws<SkeletonFormatException>(() => SkeletonJson.Read(json));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AnAnimatorMadeFromABrokenFileOrWithAMissingRegionLogsWhyAndDrawsNothing()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("broken");
        // The object stays inactive while the component is added and given its file, so the
        // animator starts up with the broken text already in place.
        obj.SetActive(false);
        var animator = obj.AddComponent<SkeletonAnimator>();
        animator.SkeletonJson = new TextAsset("broken_skeleton", "{\"formatVersion\":1}");
        obj.SetActive(true);
        host.Step();
        // The message names the object, then the asset, then the place in the data. Absent bones
        // are reported in the same way as an empty list.
        Assert.True(host.HasLog("SkeletonAnimator on broken: broken_skeleton: skeleton: skeleton.bones is empty", LogType.Error));
        Assert.Null(animator.GetDrawMesh());

        var other = new SceneObject("lacking").AddComponent<SkeletonAnimator>();
        // This atlas has the body but not the eye, so the data is sound and the fault shows up
        // only when regions are matched to the atlas.
        var atlas = new SpriteAtlas("parts", SkeletonSample.Atlas().Texture, new Dictionary<string, SpriteRect> { ["body"] = new(0, 0, 1, 1) });
        Assert.False(other.SetSkeleton(Data, new[] { atlas }));
        Assert.True(host.HasLog("region \"eye_open\" of attachment \"open\" is not in atlas \"parts\"", LogType.Error));
    }

    [Fact]
    public void AFileAndAtlasGivenToALiveAnimatorAreReadOnceBothAreThere()
    {
        using var host = new HeadlessHost();
        var animator = new SceneObject("late").AddComponent<SkeletonAnimator>();
        // A file without its atlases is not an error: Data stays null, and nothing is logged as an
        // error, until the atlases arrive.
        animator.SkeletonJson = new TextAsset("blinker", SkeletonSample.Json);
        Assert.Null(animator.Data);
        animator.Atlases = new[] { SkeletonSample.Atlas() };
        // Naming the animation is enough to play it, with no call to Play; 0.25 s in, the body is
        // at 5 degrees as usual.
        animator.AnimationName = "turn";
        animator.Advance(0.25f);
        Assert.Equal(5f, animator.Skeleton!.LocalPose(1).Rotation, 4);
        Assert.DoesNotContain(host.Logs, l => l.Type == LogType.Error);
    }

    /// <summary>
    /// The lookup goes by a text name, so renaming the class would break whatever refers to it by
    /// that text.
    /// </summary>
    [Fact]
    public void TheAnimatorIsFoundByItsKindName() =>
        Assert.Equal(typeof(SkeletonAnimator), ComponentTypes.Find("SkeletonAnimator"));
}
