/*
 * Checks that constraints described in a scene file are loaded with their sources, weights and
 * offsets. The test writes a small scene to temporary content, loads it through the scene manager,
 * runs one frame and compares two positions with values worked out by hand.
 */
using System.Numerics;
using Engine.Constraints;
using Engine.Core;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Scenes;
using Engine.Tests.SceneData;

namespace Engine.Tests.Constraints;

public class ConstraintSceneFileTests : EngineTest
{
    [Fact]
    public void AScenePlacesConstraintsWithTheirSourcesAndOffsets()
    {
        using var content = new TempContent();
        // A source names its object by id, as in "#a". Both constraints are locked in the file, so
        // the frame uses the offsets given here instead of measuring new ones.
        var path = content.Write("Scenes/Rig.scene.json", """
            { "format": 1, "objects": [
              { "id": "a", "position": [0, 0, 0] },
              { "id": "b", "position": [10, 0, 0], "rotation": [0, 90, 0] },
              { "id": "placed", "components": [ { "type": "PositionConstraint", "fields": {
                  "locked": true, "weight": 1, "translationOffset": [0, 1, 0],
                  "sources": [ { "sourceTransform": "#a", "weight": 3 }, { "sourceTransform": "#b", "weight": 1 } ] } } ] },
              { "id": "carried", "components": [ { "type": "ParentConstraint", "fields": {
                  "locked": true, "sources": [ { "sourceTransform": "#b", "weight": 1 } ],
                  "translationOffsets": [ [0, 0, 2] ], "rotationOffsets": [ [0, 0, 0] ] } } ] }
            ] }
            """);
        // Set before the load so that LoadNow reads scene files.
        SceneManager.Source = new SceneFileSource();
        SceneManager.LoadNow(new BuildEntry("Rig", path));
        EngineLoop.RunFrame(1f / 60f);
        var placed = SceneObject.Find("placed")!.Transform.Position;
        // Weights 3 and 1 put x at (3 * 0 + 1 * 10) / 4 = 2.5, and the offset adds 1 to y.
        Assert.True(Vector3.Distance(new Vector3(2.5f, 1, 0), placed) < 1e-4f, $"placed at {placed}");
        // Two units ahead of b, whose forward is +X after its quarter turn.
        var carried = SceneObject.Find("carried")!.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), carried) < 1e-3f, $"carried to {carried}");
    }
}
