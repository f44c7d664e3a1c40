using System.Security.Cryptography;
using Fairway.Engine;

namespace Fairway.Game.Tests;

/// <summary>
/// Pins the course that seed 1 builds. A change to the random streams, to the generation or to
/// the hand-over changes the hash at once; when that change is meant, the message gives the new
/// hash to pin.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class DeterminismTests
{
    private const string FirstFiftyHoles = "3D7BEB4530112B67A824F15C13A4B1972E16413EFFA840BCD53842B1FE627A18";

    [Fact]
    public void Seed_1_builds_the_same_first_fifty_holes_outline_for_outline_and_wind_for_wind()
    {
        using var f = new GameFixture(seed: 1);
        f.Host.Step(2);
        Assert.True(f.StepUntilShotAllowed());
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var text = new System.Text.StringBuilder();
        for (int hole = 1; hole <= 50; hole++)
        {
            var g = f.CurrentGround;
            // The outline in the ground's own coordinates: the world's shifts do not enter it.
            foreach (var p in g.pCollider.points)
                Add(hash, p.x, p.y);
            Add(hash, f.Game.windForce);
            if (hole <= 3)
                text.Append($"hole {hole}: cup at {g.startHolePoint}, wind {f.Game.windForce:R}, first point {g.pCollider.points[0]}\n");
            if (hole < 50)
            {
                f.SinkBall();
                Assert.True(f.StepUntilShotAllowed(), $"hole {hole + 1} never allowed a shot");
            }
        }
        string found = Convert.ToHexString(hash.GetHashAndReset());
        Assert.True(found == FirstFiftyHoles, $"the first 50 holes of seed 1 changed: hash {found}, pinned {FirstFiftyHoles}\n{text}");
    }

    private static void Add(IncrementalHash hash, params float[] values)
    {
        Span<byte> bytes = stackalloc byte[4];
        foreach (float v in values)
        {
            BitConverter.TryWriteBytes(bytes, v);
            hash.AppendData(bytes);
        }
    }
}
