using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Rendering;

namespace Shopkeeper.Game.Tests;

/// <summary>Staff wear a uniform of their own: at a glance a helper or the cashier never reads as a visitor.</summary>
public class StaffLookTests
{
    // Colours closer than this (the largest of the three channels apart) read as one at a glance.
    private const float Apart = 0.25f;

    // What makes a look: the torso and the top of the head (hair, or a cap over it).
    private static (Color Shirt, Color Top) Look(SceneObject body, string shirt, string top) =>
        (body.Find(shirt)!.GetComponent<MeshRenderer>()!.Color, body.Find(top)!.GetComponent<MeshRenderer>()!.Color);

    private static float Distance(Color a, Color b) => MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));

    [Theory]
    [InlineData("Employee", "Body/Rig/Torso", "Body/Cap", "Body/Apron")]
    [InlineData("/CashBox/Cashier", "Torso", "Cap", "Apron")]
    public void A_staff_members_shirt_apron_and_cap_are_colours_no_visitor_wears_there(string staff, string shirt, string cap, string apron)
    {
        var host = ShippedLevel.Start();
        var scene = host.Scene;
        var person = staff.StartsWith('/') ? scene.Find(staff)! : scene.Templates[staff];
        var (staffShirt, staffCap) = Look(person, shirt, cap);
        var staffApron = person.Find(apron)!.GetComponent<MeshRenderer>()!.Color;
        var visitor = scene.Templates["Visitor"];
        foreach (var body in new[] { "BodyA", "BodyB", "BodyC", "BodyD" }.Select(b => visitor.Find(b)!))
        {
            var (visitorShirt, hair) = Look(body, "Rig/Torso", "Rig/Head/Hair");
            Assert.True(Distance(staffShirt, visitorShirt) >= Apart, $"{staff}'s shirt {staffShirt} against {body.Name}'s {visitorShirt}");
            Assert.True(Distance(staffCap, hair) >= Apart, $"{staff}'s cap {staffCap} against {body.Name}'s hair {hair}");
            Assert.True(Distance(staffApron, visitorShirt) >= Apart, $"{staff}'s apron {staffApron} against {body.Name}'s shirt {visitorShirt}");
        }
    }
}
