/*
 * Turns engine colours into the native library's byte colours, as they are or shaded first.
 */
using RColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

internal static class Convert
{
    public static RColor ToRaylib(this Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    /// <summary>
    /// Scaled channels are clamped, so 0.8 at factor 1.5 gives 1, not 1.2; alpha is not scaled.
    /// </summary>
    public static RColor Shade(this Color c, float factor) =>
        new Color(Math.Clamp(c.R * factor, 0, 1), Math.Clamp(c.G * factor, 0, 1), Math.Clamp(c.B * factor, 0, 1), c.A).ToRaylib();
}
