using System.Numerics;
using Shopkeeper.Engine.Animation;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Game.Player;

namespace Shopkeeper.Game.Tests;

/// <summary>The body animation costs what changes: a body at rest writes nothing, and one off screen writes its bones
/// now and then yet, once caught up, stands in the pose a body stepped every frame has.</summary>
public sealed class BodyAnimatorTests
{
    private readonly TestWorld _w = new();

    public BodyAnimatorTests()
    {
        // Looking along +z from behind the origin: z > 0 is in view, far behind the camera is not.
        _w.Add("Camera", new Vector3(0f, 3f, -10f)).AddComponent<Camera>();
    }

    private sealed record Body(SceneObject Root, Animator Animator, BodyAnimator Animation, SceneObject[] Bones)
    {
        /// <summary>The bones' transform versions, read as a renderer would (a version moves on when a bone
        /// changes after its world matrix was read).</summary>
        public int[] Versions() => Bones.Select(b => b.TransformVersion).ToArray();

        public void Read()
        {
            foreach (var b in Bones)
            {
                _ = b.WorldMatrix;
            }
        }

        public Quaternion[] Turns() => Bones.Select(b => b.LocalRotation).ToArray();

        public float RigHeight => Bones[4].LocalPosition.Y;
    }

    private readonly List<Body> _bodies = new();

    /// <summary>Steps frames, reading every bone after each as a renderer would.</summary>
    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _w.Step(1f / 60f);
            _bodies.ForEach(b => b.Read());
        }
    }

    private Body MakeBody(string name, Vector3 at)
    {
        var root = _w.Add(name, at);
        var animator = root.AddComponent<Animator>();
        var rig = _w.Add("Rig", new Vector3(0f, 1f, 0f), root);
        var legL = _w.Add("LegL", new Vector3(-0.1f, 0.5f, 0f), root);
        var legR = _w.Add("LegR", new Vector3(0.1f, 0.5f, 0f), root);
        var armL = _w.Add("ArmL", new Vector3(-0.3f, 0.4f, 0f), rig);
        var armR = _w.Add("ArmR", new Vector3(0.3f, 0.4f, 0f), rig);
        var animation = root.AddComponent<BodyAnimator>();
        TestWorld.Set(animation, "_rig", rig);
        TestWorld.Set(animation, "_leftLeg", legL);
        TestWorld.Set(animation, "_rightLeg", legR);
        TestWorld.Set(animation, "_leftArm", armL);
        TestWorld.Set(animation, "_rightArm", armR);
        TestWorld.Set(animation, "_aimParameter", "IsShooting");
        var body = new Body(root, animator, animation, [legL, legR, armL, armR, rig]);
        _bodies.Add(body);
        return body;
    }

    [Fact]
    public void ABodyAtRestWritesNothingUntilItsPoseChanges()
    {
        var body = MakeBody("Body", new Vector3(0f, 0f, 5f));
        _w.Begin();
        Step();
        var rest = body.Versions();

        Step(30);
        Assert.Equal(rest, body.Versions());

        body.Animator.SetBool("IsWithBox", true);
        Step();
        var carrying = body.Versions();
        Assert.NotEqual(rest[2], carrying[2]);
        Assert.NotEqual(rest[3], carrying[3]);
        Assert.Equal(rest[0], carrying[0]);

        body.Animator.SetBool("IsShooting", true);
        Step();
        var aiming = body.Versions();
        Assert.NotEqual(carrying[3], aiming[3]);
        Assert.Equal(carrying[2], aiming[2]);
        Step(5);
        Assert.Equal(aiming, body.Versions());

        body.Animator.SetFloat("Blend", 1f);
        Step();
        Assert.NotEqual(aiming[0], body.Versions()[0]);
    }

    [Fact]
    public void ABodyOffScreenWritesNowAndThenAndCatchesUpToTheEveryFramePose()
    {
        var seen = MakeBody("Seen", new Vector3(0f, 0f, 5f));
        var unseen = MakeBody("Unseen", new Vector3(0f, 0f, -40f));
        _w.Begin();
        seen.Animator.SetFloat("Blend", 0.8f);
        unseen.Animator.SetFloat("Blend", 0.8f);
        var writes = 0;
        var seenWrites = 0;
        for (var i = 0; i < 40; i++)
        {
            var before = unseen.Bones[0].TransformVersion;
            var seenBefore = seen.Bones[0].TransformVersion;
            Step();
            writes += unseen.Bones[0].TransformVersion != before ? 1 : 0;
            seenWrites += seen.Bones[0].TransformVersion != seenBefore ? 1 : 0;
        }

        // The first frame may leave the phase at 0, the pose the bones were built in.
        Assert.InRange(seenWrites, 39, 40);
        Assert.InRange(writes, 4, 6);
        Assert.Equal(seen.Animation.Phase, unseen.Animation.Phase);
        unseen.Animation.CatchUp();
        Assert.Equal(seen.Turns(), unseen.Turns());
        Assert.Equal(seen.RigHeight, unseen.RigHeight);
    }

    [Theory]
    // where the body stands, whether it reaches for a goal, how many of 40 frames write its bones
    [InlineData(0f, 0f, 5f, false, 39, 40)]
    [InlineData(0f, 0f, 80f, false, 19, 21)]
    [InlineData(0f, 0f, -40f, false, 4, 6)]
    [InlineData(0f, 0f, -40f, true, 39, 40)]
    public void ABodyStepsItsBonesByWhereItStandsFromTheCamera(float x, float y, float z, bool reaching, int least, int most)
    {
        var body = MakeBody("Body", new Vector3(x, y, z));
        _w.Begin();
        body.Animator.SetFloat("Blend", 0.8f);
        var writes = 0;
        for (var i = 0; i < 40; i++)
        {
            if (reaching)
            {
                body.Animator.LeftHandGoal = new HandGoal(1f, body.Root.Position + new Vector3(1f, 1f, 1f), Quaternion.Identity);
            }
            var before = body.Bones[0].TransformVersion;
            Step();
            writes += body.Bones[0].TransformVersion != before ? 1 : 0;
        }

        Assert.InRange(writes, least, most);
    }

    [Fact]
    public void ABodySwitchedOffKeepsThePoseOfItsLastStep()
    {
        var seen = MakeBody("Seen", new Vector3(0f, 0f, 5f));
        var unseen = MakeBody("Unseen", new Vector3(0f, 0f, -40f));
        _w.Begin();
        seen.Animator.SetFloat("Blend", 1f);
        unseen.Animator.SetFloat("Blend", 1f);
        Step(13);

        unseen.Root.SetActive(false);

        Assert.Equal(seen.Turns(), unseen.Turns());
        Assert.Equal(seen.RigHeight, unseen.RigHeight);
    }
}
