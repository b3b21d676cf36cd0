/*
 * Draws a named icon straight to the current raylib target, keeping no state between calls, so it
 * has to run while a frame is being drawn. Draw first works out a square and its origin, then its
 * local helpers turn box coordinates into pixels for the shapes that each switch case lays down in
 * order. Later shapes paint over earlier ones, so the order within a case matters wherever they
 * overlap.
 */
using System.Collections.Immutable;
using System.Numerics;
using Curbside.Engine.UI;
using Raylib_cs;

namespace Curbside.Engine.Desktop;

/// <summary>
/// Small vector icons drawn from shapes in a square fitted to the image's rectangle, in the image's
/// colour. Coordinates below are in a 0..1 box, y down.
/// </summary>
static class Icons
{
    /// <summary>
    /// Draw does not read this list: a new icon needs both an entry here and a case in the switch,
    /// spelled alike, since matching is case-sensitive.
    /// </summary>
    public static readonly ImmutableArray<string> Names = [ "play", "pause", "left", "right", "up", "down", "lock", "coin", "gear", "star", "camera", "horn", "light", "fuel", "check", "close", "back" ];

    public static void Draw(string name, UiRect r, Color c)
    {
        // The shorter side sets the scale and the spare length is split evenly: a 100 x 40
        // rectangle gives a side of 40, starting 30 in from the left.
        float s = MathF.Min(r.W, r.H);
        var o = new Vector2(r.X + (r.W - s) / 2, r.Y + (r.H - s) / 2);
        Vector2 P(float x, float y) => o + new Vector2(x, y) * s;
        void Tri(float ax, float ay, float bx, float by, float cx, float cy) => Raylib.DrawTriangle(P(ax, ay), P(bx, by), P(cx, cy), c);
        void Box(float x, float y, float w, float h) => Raylib.DrawRectangleV(P(x, y), new Vector2(w, h) * s, c);
        void RoundBox(float x, float y, float w, float h, float round) => Raylib.DrawRectangleRounded(new Rectangle(P(x, y), new Vector2(w, h) * s), round, 6, c);
        void Line(float ax, float ay, float bx, float by, float w) => Raylib.DrawLineEx(P(ax, ay), P(bx, by), w * s, c);
        void Disc(float x, float y, float rad) => Raylib.DrawCircleV(P(x, y), rad * s, c);
        // Radii scale with the icon, but angles are in degrees and, with y down, run clockwise
        // from the right.
        void Ring(float x, float y, float rin, float rout, float a0 = 0, float a1 = 360) => Raylib.DrawRing(P(x, y), rin * s, rout * s, a0, a1, 40, c);

        switch (name)
        {
            case "play": Tri(0.28f, 0.18f, 0.28f, 0.82f, 0.82f, 0.5f); break;
            case "pause": Box(0.25f, 0.2f, 0.17f, 0.6f); Box(0.58f, 0.2f, 0.17f, 0.6f); break;
            case "left": Tri(0.68f, 0.16f, 0.68f, 0.84f, 0.24f, 0.5f); break;
            case "right": Tri(0.32f, 0.16f, 0.32f, 0.84f, 0.76f, 0.5f); break;
            case "up": Tri(0.16f, 0.68f, 0.84f, 0.68f, 0.5f, 0.24f); break;
            case "down": Tri(0.16f, 0.32f, 0.84f, 0.32f, 0.5f, 0.76f); break;
            case "lock":
                // 180 to 360 is the upper half. Its band meets the centre line at x 0.28 to 0.36
                // and 0.64 to 0.72, just where the two boxes carry it down into the body.
                Ring(0.5f, 0.42f, 0.14f, 0.22f, 180, 360);
                Box(0.28f, 0.41f, 0.08f, 0.06f); Box(0.64f, 0.41f, 0.08f, 0.06f);
                RoundBox(0.2f, 0.45f, 0.6f, 0.42f, 0.25f);
                break;
            case "coin":
                Disc(0.5f, 0.5f, 0.42f);
                Ring(0.5f, 0.5f, 0.27f, 0.32f);
                break;
            case "gear":
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.Tau / 8;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // Teeth start at 0.2, outside the ring's 0.12 inner radius, so the hole in the
                    // middle stays open.
                    Line(0.5f + d.X * 0.2f, 0.5f + d.Y * 0.2f, 0.5f + d.X * 0.45f, 0.5f + d.Y * 0.45f, 0.14f);
                }
                Ring(0.5f, 0.5f, 0.12f, 0.36f);
                break;
            case "star":
                for (int i = 0; i < 5; i++)
                {
                    // The first tip points straight up (-90 degrees), with its notches 36 degrees
                    // either side, at -126 and -54. Each pass fills one point as two triangles
                    // from the centre.
                    float a0 = -MathF.PI / 2 + i * MathF.Tau / 5, a1 = a0 + MathF.Tau / 10, am = a0 - MathF.Tau / 10;
                    Tri(0.5f, 0.53f, 0.5f + MathF.Cos(am) * 0.2f, 0.53f + MathF.Sin(am) * 0.2f, 0.5f + MathF.Cos(a0) * 0.46f, 0.53f + MathF.Sin(a0) * 0.46f);
                    Tri(0.5f, 0.53f, 0.5f + MathF.Cos(a0) * 0.46f, 0.53f + MathF.Sin(a0) * 0.46f, 0.5f + MathF.Cos(a1) * 0.2f, 0.53f + MathF.Sin(a1) * 0.2f);
                }
                break;
            case "camera":
                RoundBox(0.12f, 0.3f, 0.76f, 0.5f, 0.2f);
                Box(0.36f, 0.22f, 0.28f, 0.1f);
                // Black at half the icon's alpha (255 gives 127) darkens the body and still fades
                // along with the icon.
                Raylib.DrawCircleV(P(0.5f, 0.55f), 0.17f * s, new Color((byte)0, (byte)0, (byte)0, (byte)(c.A / 2)));
                Ring(0.5f, 0.55f, 0.09f, 0.14f);
                break;
            case "horn":
                Box(0.14f, 0.38f, 0.2f, 0.24f);
                Tri(0.34f, 0.38f, 0.34f, 0.62f, 0.7f, 0.16f);
                // Shares the diagonal from (0.34, 0.62) to (0.7, 0.16) with the triangle before,
                // so together they fill one flared shape.
                Tri(0.34f, 0.62f, 0.7f, 0.84f, 0.7f, 0.16f);
                Ring(0.7f, 0.5f, 0.12f, 0.17f, -50, 50);
                break;
            case "light":
                Disc(0.5f, 0.5f, 0.2f);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.Tau / 8;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    Line(0.5f + d.X * 0.28f, 0.5f + d.Y * 0.28f, 0.5f + d.X * 0.44f, 0.5f + d.Y * 0.44f, 0.07f);
                }
                break;
            case "fuel":
                RoundBox(0.2f, 0.16f, 0.42f, 0.7f, 0.15f);
                Raylib.DrawRectangleV(P(0.27f, 0.24f), new Vector2(0.28f, 0.18f) * s, new Color((byte)0, (byte)0, (byte)0, (byte)(c.A / 2)));
                Line(0.62f, 0.3f, 0.74f, 0.42f, 0.06f);
                Line(0.74f, 0.42f, 0.74f, 0.72f, 0.06f);
                Line(0.74f, 0.72f, 0.66f, 0.72f, 0.06f);
                break;
            case "check":
                Line(0.18f, 0.52f, 0.42f, 0.76f, 0.13f);
                // Starts 0.04 left of where the first stroke ends, so the square-ended lines
                // overlap at the elbow.
                Line(0.38f, 0.76f, 0.84f, 0.26f, 0.13f);
                break;
            case "close":
                Line(0.22f, 0.22f, 0.78f, 0.78f, 0.13f);
                Line(0.78f, 0.22f, 0.22f, 0.78f, 0.13f);
                break;
            case "back":
                Tri(0.14f, 0.5f, 0.46f, 0.2f, 0.46f, 0.8f);
                // The shaft begins 0.04 inside the arrowhead, which leaves no seam between them.
                Box(0.42f, 0.42f, 0.42f, 0.16f);
                break;
            // A null name lands here too. The outline is never thinner than 1: a side of 10 would
            // give 0.6.
            default:
                // An unknown name shows as a hollow box so a typo is visible rather than silent.
                Raylib.DrawRectangleLinesEx(new Rectangle(P(0.15f, 0.15f), new Vector2(0.7f, 0.7f) * s), MathF.Max(1, 0.06f * s), c);
                break;
        }
    }
}
