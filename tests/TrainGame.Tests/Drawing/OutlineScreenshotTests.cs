using Engine.Raylib;

namespace TrainGame.Tests.Drawing;

/// <summary>Two loose-cabin models side by side from above, the right one on the outline layer.</summary>
[Collection(nameof(OutlineScreenshotTests))]   // runs the game in child processes: in parallel with the other such classes
public class OutlineScreenshotTests
{
    const string Scene = """
        { "format": 1, "objects": [
          { "id": "cam", "name": "Main Camera", "tag": "MainCamera", "position": [0, 11, 0], "rotation": [90, 0, 0],
            "components": [ { "type": "Camera", "fields": { "fieldOfView": 30, "backgroundColor": "#00FF00" } } ] },
          { "id": "plain", "position": [-0.8, 0, 0], "layer": 10, "components": [
            { "type": "MeshFilter", "fields": { "sharedMesh": "Train/LooseCabin" } },
            { "type": "MeshRenderer", "fields": { "sharedMaterials": ["Materials/Train/Train.material.json"] } } ] },
          { "id": "outlined", "position": [0.8, 0, 0], "layer": 3, "components": [
            { "type": "MeshFilter", "fields": { "sharedMesh": "Train/LooseCabin" } },
            { "type": "MeshRenderer", "fields": { "sharedMaterials": ["Materials/Train/Train.material.json"] } } ] }
        ] }
        """;

    [DisplayFact]
    public void TheOutlinedCabinIsRingedInWhiteAndItsTwinIsNot()
    {
        var dir = GameProcess.TempDirectory("outline");
        try
        {
            var scene = Path.Combine(dir, "Outline.scene.json");
            File.WriteAllText(scene, Scene);
            var png = Path.Combine(dir, "shot.png");
            var r = GameProcess.Run(new[] { "--scene", scene, "--frames", "3", "--window", "540x960", "--screenshot", png, "--settings", GameProcess.SettingsFile(dir) });
            Assert.True(r.ExitCode == 0, r.Stderr);
            var pixels = Images.Read(png, out var w, out var h)!;

            // Per half of the screen: pixels that are not the background, and pure white ones (the outline is
            // unlit white; the lit cream bands of both cabins are white too where the sun saturates them).
            int covered0 = 0, covered1 = 0, white0 = 0, white1 = 0;
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var c = pixels[y * w + x];
                    var background = c.G > 240 && c.R < 20 && c.B < 20;
                    var white = c.R == 255 && c.G == 255 && c.B == 255;
                    if (x < w / 2) { if (!background) covered0++; if (white) white0++; }
                    else { if (!background) covered1++; if (white) white1++; }
                }
            var report = $"plain: {covered0} covered, {white0} white; outlined: {covered1} covered, {white1} white";
            Assert.True(covered0 > 15000, report);
            // The ring: the outlined cabin covers more, and what it adds is white.
            var ring = white1 - white0;
            Assert.True(ring > 800, report);
            Assert.True(covered1 - covered0 > ring / 2 && covered1 - covered0 < ring * 2, report);
        }
        finally { Directory.Delete(dir, true); }
    }
}
