/*
 * Checks world transforms of a six-object tree against values multiplied out from scratch, and
 * counts recalculations through TransformVersion. The constructor builds the tree and begins the
 * scene; Play then runs a short script of moves, switches, reads and re-parentings on it. After
 * the script a test compares WorldMatrix and Rotation with Reference and ReferenceTurn, or
 * compares a version number with one taken earlier. Reads are part of the scripts because a change
 * after a read is a different case from a change before the first one.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Engine.Tests;

/// <summary>World transforms worked out when read: every object's world matrix, after any sequence of moves, reads
/// and switches, is the product of its own and its ancestors' local transforms, and moves cost only what they reach.</summary>
public sealed class LazyTransformTests
{
    // Root ─ Arm ─ Hand ─ Finger, and Root ─ Leg ─ Foot: short names for the steps below.
    private readonly Scene _scene = CoreTestKit.NewScene();
    /// <summary>
    /// Finds an object by the name used in the steps; Make fills it, and a name it does not hold
    /// makes Play throw.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _o = new();

    /// <summary>
    /// Parents are made before their children, since Make looks the parent up by name. Only Root is
    /// added to the scene; the others come in as its descendants.
    /// </summary>
    public LazyTransformTests()
    {
        Make("Root", null);
        Make("Arm", "Root");
        Make("Hand", "Arm");
        Make("Finger", "Hand");
        Make("Leg", "Root");
        Make("Foot", "Leg");
        _scene.Add(_o["Root"]);
        _scene.Begin();
    }

    /// <summary>
    /// The x offset is the length of the name, 4 for Root and 3 for Arm, so a level left out of a
    /// product shows in the result. With keepWorld false the offset stays local to the parent.
    /// </summary>
    private void Make(string name, string? parent)
    {
        var obj = new SceneObject(name) { LocalPosition = new Vector3(name.Length, 0.5f, -1f) };
        _o[name] = obj;
        if (parent != null)
        {
            obj.SetParent(_o[parent], keepWorld: false);
        }
    }

    /// <summary>The world matrix from the local transforms up to the top, worked out afresh.</summary>
    private static Matrix4x4 Reference(SceneObject o)
    {
        // System.Numerics multiplies row vectors from the left, so the order is scale, turn, move,
        // and the parent's matrix goes on the right.
        var m = Matrix4x4.CreateScale(o.LocalScale) * Matrix4x4.CreateFromQuaternion(o.LocalRotation) * Matrix4x4.CreateTranslation(o.LocalPosition);
        return o.Parent == null ? m : m * Reference(o.Parent);
    }

    /// <summary>The world rotation from the local turns up to the top, worked out afresh the way it always was.</summary>
    private static Quaternion ReferenceTurn(SceneObject o) =>
        o.Parent == null ? o.LocalRotation : Quaternion.Normalize(ReferenceTurn(o.Parent) * o.LocalRotation);

    /// <summary>Steps, separated by spaces: "Name+" moves it along x, "Name@" turns it, "Name*" scales it,
    /// "Name=" sets its position to the one it has, "Name-" / "Name^" switches it off / on, "Name?" reads its world
    /// position and rotation, "Name>Other" re-parents it keeping its world transform, "Name~Other" re-parents it keeping its local
    /// one, "Name/" makes it a top-level object.</summary>
    private void Play(string steps)
    {
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The first sign ends the name, which therefore may hold none of these signs. In
            // "Hand>Leg" cut is 4: the object is Hand, the sign is >, and the text after it, Leg,
            // names the new parent.
            var cut = step.IndexOfAny(['+', '@', '*', '=', '-', '^', '?', '>', '~', '/']);
            var o = _o[step[..cut]];
            switch (step[cut])
            {
                case '+': o.LocalPosition += new Vector3(1.5f, 0f, 0.25f); break;
                case '@': o.LocalRotation = Quaternion.Normalize(o.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f)); break;
                case '*': o.LocalScale *= 1.5f; break;
                // The assignment looks idle but runs the setter with an equal value, which is the
                // case under test.
                case '=': o.LocalPosition = o.LocalPosition; break;
                case '-': o.SetActive(false); break;
                case '^': o.SetActive(true); break;
                case '?': _ = o.Position; _ = o.Rotation; break;
                case '>': o.SetParent(_o[step[(cut + 1)..]]); break;
                case '~': o.SetParent(_o[step[(cut + 1)..]], keepWorld: false); break;
                case '/': o.SetParent(null); break;
            }
        }
    }

    /// <summary>
    /// Apart from the first script, each begins with a read, so there is a worked-out transform
    /// that the later steps must outdate. Several change an ancestor while a part between is
    /// switched off, where the change must still arrive.
    /// </summary>
    [Theory]
    [InlineData("Root+")]
    [InlineData("Finger? Root+ Finger?")]
    [InlineData("Finger? Arm@ Root+ Hand*")]
    [InlineData("Finger? Arm- Root+ Root@ Arm^")]
    [InlineData("Finger? Arm- Root+ Finger? Root+ Arm^")]
    [InlineData("Finger? Hand- Arm+ Hand^ Root* Finger?")]
    [InlineData("Foot? Leg- Root@ Foot? Leg^ Leg+")]
    [InlineData("Finger? Root- Root+ Root^")]
    [InlineData("Finger? Hand- Root+ Hand>Leg Hand^ Root+")]
    [InlineData("Finger? Arm- Hand>Foot Root@ Finger?")]
    [InlineData("Finger? Hand/ Root+ Finger?")]
    [InlineData("Finger? Hand~Leg")]
    [InlineData("Finger? Foot? Hand~Foot Leg+ Finger?")]
    [InlineData("Finger? Arm- Hand~Leg Root@")]
    [InlineData("Finger? Root= Arm= Finger?")]
    [InlineData("Finger? Arm@ Finger? Root@ Hand+ Finger? Arm>Leg Finger? Leg@")]
    [InlineData("Finger? Hand@ Finger? Hand~Root Finger? Root@")]
    public void EveryWorldMatrixMatchesTheLocalTransformsAfterTheSteps(string steps)
    {
        Play(steps);

        foreach (var (name, o) in _o)
        {
            var expected = Reference(o);
            var actual = o.WorldMatrix;
            Assert.True(Near(expected, actual), $"{name}: {actual} instead of {expected} after \"{steps}\"");
            // This comparison has no tolerance, unlike the matrix one, so the engine has to
            // multiply and normalise in the same order as ReferenceTurn, level by level.
            Assert.Equal(ReferenceTurn(o), o.Rotation);
        }
    }

    [Fact]
    public void AReadBelowASwitchedOffPartIsWorkedOutOncePerChangeAbove()
    {
        Play("Finger? Arm-");
        // Taken after the read and the switch-off, so only the changes that follow count against
        // it.
        var finger = _o["Finger"].TransformVersion;

        Play("Root+ Root@ Root+");

        // Three writes to Root count as one. Asking a second time adds nothing, and neither does
        // switching Arm on again below, because Finger is already up to date.
        Assert.Equal(finger + 1, _o["Finger"].TransformVersion);
        Assert.Equal(finger + 1, _o["Finger"].TransformVersion);
        Assert.True(Near(Reference(_o["Finger"]), _o["Finger"].WorldMatrix));
        Play("Arm^");
        Assert.Equal(finger + 1, _o["Finger"].TransformVersion);
    }

    [Fact]
    public void ManyWritesAboveCostOneWorkingOutAtTheNextReadAndNoneWithoutAChange()
    {
        Play("Finger?");
        var before = _o["Finger"].TransformVersion;

        // Four writes on three ancestors still raise Finger's version by just one.
        Play("Root+ Arm@ Root+ Hand+");
        Assert.Equal(before + 1, _o["Finger"].TransformVersion);

        // Leg and Foot lie on the other branch, so Finger's version has to stay as it was.
        Play("Finger? Leg+ Foot@ Finger?");
        Assert.Equal(before + 1, _o["Finger"].TransformVersion);

        Play("Finger? Root+");
        Assert.Equal(before + 2, _o["Finger"].TransformVersion);
    }

    [Fact]
    public void AReparentedObjectAndItsLiveSubtreeCountAsChanged()
    {
        Play("Finger? Foot?");
        var hand = _o["Hand"].TransformVersion;
        var finger = _o["Finger"].TransformVersion;

        Play("Hand>Leg");

        // The new version only has to be greater; by how much a re-parenting raises it is left
        // open.
        Assert.True(_o["Hand"].TransformVersion > hand);
        Assert.True(_o["Finger"].TransformVersion > finger);
    }

    [Fact]
    public void CopiesMadeSwitchedOffOrUnderASwitchedOffParentAreOffInTheHierarchy()
    {
        var template = new SceneObject("Template");
        new SceneObject("Child").SetParent(template, keepWorld: false);
        // Leg is switched off before the copies are made, so the copy under it starts out below an
        // inactive parent.
        _o["Leg"].SetActive(false);

        var off = _scene.Instantiate(template, active: false);
        var under = _scene.Instantiate(template, _o["Leg"]);
        var on = _scene.Instantiate(template, _o["Arm"]);

        Assert.False(off.ActiveInHierarchy);
        Assert.False(off.GetChild(0).ActiveInHierarchy);
        Assert.False(under.ActiveInHierarchy);
        Assert.False(under.GetChild(0).ActiveInHierarchy);
        Assert.True(on.GetChild(0).ActiveInHierarchy);
        // Switching Leg on is enough to bring the copy's child on, which shows that the copy's own
        // switch was never off.
        _o["Leg"].SetActive(true);
        Assert.True(under.GetChild(0).ActiveInHierarchy);
    }

    [Fact]
    public void SettingTheTransformItHasMarksNothing()
    {
        Play("Finger?");
        var root = _o["Root"];
        var before = _o["Finger"].TransformVersion;

        root.LocalPosition = root.LocalPosition;
        root.LocalRotation = root.LocalRotation;
        root.LocalScale = root.LocalScale;
        // Position goes through the world setter, which must also see that nothing changes. The
        // three lines before it cover the local setters.
        root.Position = root.Position;

        Assert.Equal(before, _o["Finger"].TransformVersion);
    }

    [Fact]
    public void TheActiveInHierarchyFlagFollowsSwitchesAndReparenting()
    {
        Play("Arm- Hand>Leg");
        Assert.True(_o["Hand"].ActiveInHierarchy);
        Assert.False(_o["Arm"].ActiveInHierarchy);
        Play("Hand>Arm");
        Assert.False(_o["Finger"].ActiveInHierarchy);
        // Arm is on again, but Root above it is off: Finger is active only when it and all its
        // ancestors are on.
        Play("Root- Arm^");
        Assert.False(_o["Finger"].ActiveInHierarchy);
        Play("Root^");
        Assert.True(_o["Finger"].ActiveInHierarchy);
    }

    private static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        // Compares the matrices element by element with an absolute tolerance of 0.0001, enough
        // for the rounding of products taken in another order.
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-4f)
                {
                    return false;
                }
            }
        }
        return true;
    }
}
