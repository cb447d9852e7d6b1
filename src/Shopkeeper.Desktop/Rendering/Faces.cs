using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>The mood faces of a visitor's bubble, drawn flat: a round face in a white bubble with a tail, brows
/// and a mouth that say how the visitor feels. "face-mad" is put out (waiting for goods), "face-angry" is about to
/// leave.</summary>
internal static class Faces
{
    public const string Prefix = "face-";

    private static readonly RColor Bubble = new(255, 255, 255, 240);
    private static readonly RColor Outline = new(40, 40, 40, 200);
    private static readonly RColor Ink = new(45, 35, 30, 255);
    private static readonly RColor Mad = new(255, 196, 61, 255);
    private static readonly RColor Angry = new(235, 77, 61, 255);

    public static bool Is(string shape) => shape.StartsWith(Prefix, StringComparison.Ordinal);

    public static void Draw(string shape, Vector2 c, float radius)
    {
        if (radius < 2f)
        {
            return;
        }
        var angry = shape == "face-angry";
        // The bubble and its tail, pointing down at the visitor's head.
        Raylib.DrawTriangle(c + new Vector2(-radius * 0.35f, radius * 0.8f), c + new Vector2(0f, radius * 1.35f),
            c + new Vector2(radius * 0.35f, radius * 0.8f), Bubble);
        Raylib.DrawCircleV(c, radius * 1.02f, Outline);
        Raylib.DrawCircleV(c, radius, Bubble);
        var face = radius * 0.78f;
        Raylib.DrawCircleV(c, face, angry ? Angry : Mad);
        var line = MathF.Max(1.5f, face * 0.09f);
        var eyeY = c.Y - face * 0.12f;
        var eyeX = face * 0.34f;
        Raylib.DrawCircleV(new Vector2(c.X - eyeX, eyeY), face * 0.1f, Ink);
        Raylib.DrawCircleV(new Vector2(c.X + eyeX, eyeY), face * 0.1f, Ink);
        // Brows slant down towards the nose, steeper when angry.
        var tilt = face * (angry ? 0.2f : 0.1f);
        var browY = eyeY - face * 0.24f;
        Raylib.DrawLineEx(new Vector2(c.X - eyeX - face * 0.18f, browY - tilt), new Vector2(c.X - eyeX + face * 0.16f, browY + tilt), line, Ink);
        Raylib.DrawLineEx(new Vector2(c.X + eyeX + face * 0.18f, browY - tilt), new Vector2(c.X + eyeX - face * 0.16f, browY + tilt), line, Ink);
        // A flat, put-out mouth, or a frown.
        var mouthY = c.Y + face * 0.42f;
        if (angry)
        {
            Raylib.DrawRing(new Vector2(c.X, mouthY + face * 0.28f), face * 0.3f - line * 0.5f, face * 0.3f + line * 0.5f, 215f, 325f, 16, Ink);
        }
        else
        {
            Raylib.DrawLineEx(new Vector2(c.X - face * 0.26f, mouthY), new Vector2(c.X + face * 0.26f, mouthY - face * 0.04f), line, Ink);
        }
    }
}
