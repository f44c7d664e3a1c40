using Fairway.Engine;

namespace Fairway.Game.Art;

/// <summary>
/// Smooth value noise for painting by code: the same numbers on every machine and in every run,
/// so the pictures never change between runs. Not for play: play draws from the engine's streams.
/// </summary>
internal static class Noise
{
    /// <summary>Noise in 0..1 that varies smoothly over about one unit.</summary>
    public static float Value(Vector3 p)
    {
        int x0 = (int)MathF.Floor(p.x), y0 = (int)MathF.Floor(p.y), z0 = (int)MathF.Floor(p.z);
        float fx = Smooth(p.x - x0), fy = Smooth(p.y - y0), fz = Smooth(p.z - z0);
        float Corner(int dx, int dy, int dz) => Hash(x0 + dx, y0 + dy, z0 + dz);
        float x00 = Lerp(Corner(0, 0, 0), Corner(1, 0, 0), fx), x10 = Lerp(Corner(0, 1, 0), Corner(1, 1, 0), fx);
        float x01 = Lerp(Corner(0, 0, 1), Corner(1, 0, 1), fx), x11 = Lerp(Corner(0, 1, 1), Corner(1, 1, 1), fx);
        return Lerp(Lerp(x00, x10, fy), Lerp(x01, x11, fy), fz);
    }

    /// <summary>Octaves of <see cref="Value"/>, each twice as fine and half as strong, in 0..1.</summary>
    public static float Fractal(Vector3 p, int octaves)
    {
        float sum = 0f, weight = 0.5f, total = 0f;
        for (int i = 0; i < octaves; i++)
        {
            sum += Value(p) * weight;
            total += weight;
            p *= 2.03f;
            weight *= 0.5f;
        }
        return sum / total;
    }

    /// <summary>A fixed vector in the cube −1..1 for each number.</summary>
    public static Vector3 Vector(int i) => new(Hash(i, 17, 3) * 2f - 1f, Hash(i, 5, 29) * 2f - 1f, Hash(i, 41, 11) * 2f - 1f);

    /// <summary>A fixed number in 0..1 for each whole point.</summary>
    public static float Hash(int x, int y, int z)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)z * 0xCB1AB31Fu;
        h ^= h >> 13;
        h *= 0x5BD1E995u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777215f;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
