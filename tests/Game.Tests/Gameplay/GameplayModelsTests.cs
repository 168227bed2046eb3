using System.Numerics;
using Engine.Fracture;
using Engine.Rendering;
using Game.Gameplay;

namespace Game.Tests.Gameplay;

public class GameplayModelsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void APassengerIsHalfAUnitTallWithinItsBudgetInItsOwnColour(int colour)
    {
        var m = GameplayModels.Passenger(colour);
        Assert.InRange(m.IndexCount / 3, 20, 80);
        m.RecalculateBounds();
        Assert.Equal(0f, m.BoundsMin.Y, 3);
        Assert.InRange(m.BoundsMax.Y, 0.48f, 0.52f);
        var body = GameplayModels.PassengerColors[colour].ToColor32();
        var ink = GameplayModels.Ink.ToColor32();
        for (var i = 0; i < m.VertexCount; i++)
            Assert.True(m.Colors[i] == body || m.Colors[i] == ink, $"vertex {i} has {m.Colors[i]}");
        // Faces are lit by their own plane: count the ink triangles whose plane faces the front.
        var eyesFacingFront = 0;
        for (var t = 0; t + 2 < m.IndexCount; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            if (m.Colors[a] != ink || m.Colors[b] != ink || m.Colors[c] != ink) continue;
            // Front faces wind clockwise seen from the front (left-handed): the plane's normal is (b-a) x (c-a).
            if (Vector3.Normalize(Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a])).Z > 0.99f) eyesFacingFront++;
        }
        Assert.Equal(4, eyesFacingFront);   // two quads, seen from the front
    }

    [Fact]
    public void TheCrateStandsOnTheGroundAndShattersIntoWholePieces()
    {
        var m = GameplayModels.Crate();
        m.RecalculateBounds();
        Assert.Equal(0f, m.BoundsMin.Y, 3);
        Assert.InRange(m.BoundsMax.Y, 1f, 1.05f);
        var pieces = FractureGenerator.Cut(m, 8, 1, Color.White);
        Assert.InRange(pieces.Count, 4, 8);
        // The boards and frame overlap, so the pieces together hold at least the crate's box.
        Assert.InRange(pieces.Sum(p => p.Volume), 0.96f * 0.96f * 0.96f, 1.1f);
    }
}
