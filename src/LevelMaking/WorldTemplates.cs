/*
 * Builds the text of the world and scenery templates in memory and pairs each with its content
 * path; nothing here touches the disk. Files is the way in: it walks the kinds, variants and prop
 * names and calls one private builder for each, while the public path helpers give other code the
 * same paths to refer to. The material constants tie the builders together, since the world
 * template hands the theme components the very materials the scenery renders with. There is no
 * mutable state, so calls may come in any order and give the same text.
 */
using System.Text;

namespace LevelMaking;

/// <summary>
/// The templates of the world around the road: the level's look (sky, fog, light, themes, ground) and every
/// piece of scenery placed more than once (buildings with their windows, trees, bushes, rocks, lamps, fences,
/// grass patches). Written by the tool beside the levels.
/// </summary>
public static class WorldTemplates
{
    public const string Folder = "Templates/World";
    public const string WorldTemplate = Folder + "/World.template.json";

    /// <summary>
    /// These paths go into the renderers below and, for all but Props and Shadow, also into the
    /// theme components in World. Both places must name the same material, or a theme would
    /// recolour one that the scenery doesn't use; change a path here, not inside a template.
    /// </summary>
    const string Building = "Materials/World/Building.material.json";
    const string Window = "Materials/World/Window.material.json";
    const string Sky = "Materials/World/Sky.material.json";
    const string Ground = "Materials/World/Ground.material.json";
    const string Patch = "Materials/World/GroundPatch.material.json";
    const string Nature = "Materials/World/Nature.material.json";
    const string Props = "Materials/World/Props.material.json";
    public const string PropsMaterial = Props;
    public const string Pavement = "Materials/World/Pavement.material.json";
    public const string Shadow = "Materials/World/Shadow.material.json";

    /// <summary>The themes a level picks from at random: name and fog colour (the sky's horizon).</summary>
    public static readonly (string Name, string Fog)[] Themes =
    {
        ("Day", "#CFEFFF"), ("Sunset", "#FFD6A5"), ("Night", "#3B4A7A"), ("Candy", "#FFE3F1"),
    };

    /// <summary>
    /// Each name goes straight into file paths and mesh names, so a new kind needs meshes for it:
    /// "Shop" calls for World/Shop0 to World/Shop3 and World/ShopWindows.
    /// </summary>
    public static readonly string[] BuildingKinds = { "House", "Shop", "Block", "Tower" };
    /// <summary>
    /// Variants count from 0, so the valid numbers are 0 to 3. The path helpers don't check the
    /// range: BuildingPath("House", 4) returns a path that Files never yields.
    /// </summary>
    public const int BuildingVariants = 4;

    /// <summary>
    /// For example, ("House", 2) gives Templates/World/House2.template.json. Files names its output
    /// through these helpers too, so a reference made with them matches the file as long as the
    /// kind, name and variant are ones it yields.
    /// </summary>
    public static string BuildingPath(string kind, int variant) => $"{Folder}/{kind}{variant}.template.json";
    public static string PropPath(string name) => $"{Folder}/{name}.template.json";
    public const int CarVariants = 4;
    public static string CarPath(int variant) => $"{Folder}/Car{variant}.template.json";

    /// <summary>Every template file by content path.</summary>
    public static IEnumerable<(string Path, string Text)> Files()
    {
        // An iterator, so each text is built only when the caller reaches it. A full run yields 30
        // files: the world, 4 kinds times 4 variants, 6 single props, the lamp, the patch, the
        // paving and 4 cars.
        yield return (WorldTemplate, World());
        foreach (var kind in BuildingKinds)
            for (var v = 0; v < BuildingVariants; v++)
                yield return (BuildingPath(kind, v), BuildingFile(kind, v));
        // The name picks the file, the mesh and the wording of the header comment. The number is
        // the shadow's radius, and 0 leaves the shadow out, as for the fence.
        foreach (var (name, material, shadow) in new[] { ("Tree", Nature, 1.1f), ("TreeAutumn", Nature, 1.1f), ("Pine", Nature, 1.0f), ("Bush", Nature, 0.8f), ("Rock", Props, 0.7f), ("Fence", Props, 0f) })
            yield return (PropPath(name), Single(name, material, shadow));
        yield return (PropPath("Lamp"), LampFile());
        yield return (PropPath("GroundPatch"), PatchFile());
        yield return (PropPath("Paving"), PavingFile());
        for (var v = 0; v < CarVariants; v++) yield return (CarPath(v), CarFile(v));
    }

    static string World()
    {
        var themes = new StringBuilder();
        // The looks in the template below are written by hand in the same order as Themes: Day,
        // Sunset, Night, Candy. Adding or reordering a theme means changing the themeLooks list
        // too, and a new one needs its own look object.
        foreach (var (name, fog) in Themes)
        {
            // The separator goes before every row but the first, so no comma trails the last one.
            if (themes.Length > 0) themes.Append(",\n");
            // The name becomes part of three material paths, so "Night" needs Night.Building,
            // Night.Window and Night.Sky under Themes.
            var t = $"Materials/World/Themes/{name}";
            themes.Append($$"""        { "buildingMat": "{{t}}.Building.material.json", "windowMat": "{{t}}.Window.material.json", "skyboxMat": "{{t}}.Sky.material.json", "fog": "{{fog}}" }""");
        }
        // With two dollar signs, only doubled braces are filled in and single ones stay as JSON.
        // References such as "#lookHit:PostProcessVolume" join an object's id to a component type,
        // so renaming an id means renaming its references, and levels address "#ground" from
        // outside. The four theme looks start disabled, while the hit and win looks start enabled
        // at weight 0, with their tweens set to run the weight from 1 to 0 and from 0 to 1.
        return $$"""
{
  // The world of a level: sky, fog and sun, the colour themes picked at random per level (the theme manager
  // recolours the buildings, windows and sky; the world theme carries the pick over to the ground, the plants and
  // the light, and switches on the theme's own look: one global post-processing volume per theme), and the ground.
  // Two more looks play on moments: a red vignette flashes when a cabin is lost, and a bloom swells at the win.
  // A level places it once and sets "#ground"'s position and scale to cover its road. Written by tools/LevelAuthor.
  "format": 1,
  "objects": [
    { "id": "world", "name": "World", "components": [
      { "type": "SceneRenderSettings", "fields": { "skybox": "{{Sky}}", "fog": true, "fogColor": "#CFEFFF", "fogDensity": 0.011,
        "ambientLight": "#8A93A6", "lightDirection": [-0.55, -1, 0.55], "lightColor": "#FFF4E0" } },
      { "type": "TrainThemeManager", "fields": { "buildingMatOrg": "{{Building}}", "windowMatOrg": "{{Window}}", "skyboxMatOrg": "{{Sky}}",
        "themeDatas": [
{{themes}}
        ] } },
      { "type": "WorldTheme", "fields": { "themeManager": "#world:TrainThemeManager", "groundMat": "{{Ground}}", "patchMat": "{{Patch}}", "natureMat": "{{Nature}}", "pavementMat": "{{Pavement}}",
        "themeLooks": ["#lookDay:PostProcessVolume", "#lookSunset:PostProcessVolume", "#lookNight:PostProcessVolume", "#lookCandy:PostProcessVolume"] } } ] },
    { "id": "lookDay", "name": "Look Day", "parent": "world", "components": [
      { "type": "PostProcessVolume", "enabled": false, "fields": {
        "colorGrading": { "active": true, "contrast": 0.1, "saturation": 0.18, "temperature": 0.04, "lift": [0.0, 0.01, 0.03] },
        "vignette": { "active": true, "color": "#1B3A5C", "intensity": 0.22, "smoothness": 0.45 },
        "bloom": { "active": true, "threshold": 0.9, "intensity": 0.2, "scatter": 0.5 } } } ] },
    { "id": "lookSunset", "name": "Look Sunset", "parent": "world", "components": [
      { "type": "PostProcessVolume", "enabled": false, "fields": {
        "colorGrading": { "active": true, "contrast": 0.16, "saturation": 0.12, "temperature": 0.28, "tint": 0.06, "gain": [1.03, 0.98, 0.92], "lift": [0.03, 0.0, 0.02] },
        "vignette": { "active": true, "color": "#5A1E2E", "intensity": 0.32, "smoothness": 0.5 },
        "bloom": { "active": true, "threshold": 0.85, "intensity": 0.28, "scatter": 0.6 } } } ] },
    { "id": "lookNight", "name": "Look Night", "parent": "world", "components": [
      { "type": "PostProcessVolume", "enabled": false, "fields": {
        "colorGrading": { "active": true, "exposure": 0.1, "contrast": 0.16, "saturation": 0.0, "temperature": -0.25, "lift": [0.01, 0.02, 0.07], "gamma": [0.95, 0.98, 1.05] },
        "vignette": { "active": true, "color": "#0A0F26", "intensity": 0.42, "smoothness": 0.5 },
        "bloom": { "active": true, "threshold": 0.72, "intensity": 0.5, "scatter": 0.7 } } } ] },
    { "id": "lookCandy", "name": "Look Candy", "parent": "world", "components": [
      { "type": "PostProcessVolume", "enabled": false, "fields": {
        "colorGrading": { "active": true, "exposure": 0.05, "saturation": 0.28, "tint": 0.22, "lift": [0.04, 0.0, 0.03], "gain": [1.04, 0.98, 1.04] },
        "vignette": { "active": true, "color": "#C2457A", "intensity": 0.25, "smoothness": 0.55 },
        "bloom": { "active": true, "threshold": 0.85, "intensity": 0.35, "scatter": 0.7 } } } ] },
    { "id": "lookHit", "name": "Look Cabin Lost", "parent": "world", "components": [
      { "type": "PostProcessVolume", "fields": { "priority": 10, "weight": 0,
        "vignette": { "active": true, "color": "#E0152B", "intensity": 0.6, "smoothness": 0.45 } } },
      { "type": "VolumeTween", "fields": { "volume": "#lookHit:PostProcessVolume", "playOn": "LostTrainCabin", "range": [1, 0], "time": 0.7, "ease": "InQuad", "flash": true } } ] },
    { "id": "lookWin", "name": "Look Win", "parent": "world", "components": [
      { "type": "PostProcessVolume", "fields": { "priority": 10, "weight": 0,
        "colorGrading": { "active": true, "exposure": 0.1, "saturation": 0.18 },
        "bloom": { "active": true, "threshold": 0.72, "intensity": 0.8, "scatter": 0.85 } } },
      { "type": "VolumeTween", "fields": { "volume": "#lookWin:PostProcessVolume", "playOn": "LevelComplete", "range": [0, 1], "time": 0.6, "ease": "OutQuad", "pingPong": 1 } } ] },
    { "id": "ground", "name": "Ground", "parent": "world", "position": [0, -0.02, 0], "scale": [200, 1, 200], "components": [
      { "type": "MeshFilter", "fields": { "sharedMesh": "Plane" } },
      { "type": "MeshRenderer", "fields": { "sharedMaterials": ["{{Ground}}"] } } ] }
  ]
}

""";
    }

    /// <summary>
    /// The body mesh carries the variant number but the window mesh doesn't: House0 to House3 all
    /// use World/HouseWindows, so the bodies of one kind must all fit the same panels.
    /// </summary>
    static string BuildingFile(string kind, int variant) => $$"""
{
  // A {{kind.ToLowerInvariant()}} beside the road, its door on the -Z face (turn it to face the road). The body takes the
  // theme's building tint, the window panels the theme's lit-window material. Written by tools/LevelAuthor.
  "format": 1,
  "objects": [
    { "id": "building", "name": "{{kind}}", "components": [
      { "type": "MeshFilter", "fields": { "sharedMesh": "World/{{kind}}{{variant}}" } },
      { "type": "MeshRenderer", "fields": { "sharedMaterials": ["{{Building}}"] } } ] },
    { "id": "windows", "name": "Windows", "parent": "building", "components": [
      { "type": "MeshFilter", "fields": { "sharedMesh": "World/{{kind}}Windows" } },
      { "type": "MeshRenderer", "fields": { "sharedMaterials": ["{{Window}}"] } } ] }
  ]
}

""";

    /// <summary>
    /// The shadow test runs twice, for the header comment and for the component. The comma before
    /// the shadow belongs to the optional piece, so at radius 0 the component list still ends
    /// without a stray comma.
    /// </summary>
    static string Single(string name, string material, float shadow) => $$"""
{
  // Scenery: {{Words(name)}}{{(shadow > 0 ? ", with a soft shadow under it" : "")}}. Written by tools/LevelAuthor.
  "format": 1,
  "objects": [
    { "id": "prop", "name": "{{name}}", "components": [
      { "type": "MeshFilter", "fields": { "sharedMesh": "World/{{name}}" } },
      { "type": "MeshRenderer", "fields": { "sharedMaterials": ["{{material}}"] } }{{(shadow > 0 ? ",\n      " + BlobShadow(shadow) : "")}} ] }
  ]
}

""";

    /// <summary>
    /// Plain interpolation would format the radius by the machine's culture, and a decimal comma as
    /// in 1,1 would break the JSON, so the number goes through Json.N.
    /// </summary>
    static string BlobShadow(float radius) => $$"""{ "type": "BlobShadow", "fields": { "radius": {{Json.N(radius)}}, "opacity": 0.3 } }""";

    /// <summary>
    /// The glass is a child object of its own because it needs another material than the post. It
    /// shares Window with the buildings, so a change to that material shows on both.
    /// </summary>
    static string LampFile() => $$"""
{
  // A street lamp, its arm along +Z (turn it to reach over the road); the glass takes the lit-window material,
  // so it glows at night. Written by tools/LevelAuthor.
  "format": 1,
  "objects": [
    { "id": "lamp", "name": "Lamp", "components": [
      { "type": "MeshFilter", "fields": { "sharedMesh": "World/Lamp" } },
      { "type": "MeshRenderer", "fields": { "sharedMaterials": ["{{Props}}"] } },
      { "type": "BlobShadow", "fields": { "radius": 0.35, "opacity": 0.3 } } ] },
    { "id": "light", "name": "Lamp Light", "parent": "lamp", "components": [
      { "type": "MeshFilter", "fields": { "sharedMesh": "World/LampLight" } },
      { "type": "MeshRenderer", "fields": { "sharedMaterials": ["{{Window}}"] } } ] }
  ]
}

""";

    /// <summary>
    /// Patch is also the patchMat given to WorldTheme in World, which is how the theme's pick
    /// reaches the grass.
    /// </summary>
    static string PatchFile() => $$"""
{
  // A round patch of darker grass on the ground (scale it flat). Written by tools/LevelAuthor.
  "format": 1,
  "objects": [
    { "id": "patch", "name": "Grass Patch", "components": [
      { "type": "MeshFilter", "fields": { "sharedMesh": "Cylinder" } },
      { "type": "MeshRenderer", "fields": { "sharedMaterials": ["{{Patch}}"] } } ] }
  ]
}

""";

    static string PavingFile() => $$"""
{
  // A paved square on the ground: a driveway or a shop's forecourt (scale it flat, x across, z along). It takes
  // the theme's pavement colour. Written by tools/LevelAuthor.
  "format": 1,
  "objects": [
    { "id": "paving", "name": "Paving", "components": [
      { "type": "MeshFilter", "fields": { "sharedMesh": "Plane" } },
      { "type": "MeshRenderer", "fields": { "sharedMaterials": ["{{Pavement}}"] } } ] }
  ]
}

""";

    /// <summary>
    /// No BlobShadow here, unlike the lamp and most props: whoever places the car lays its shadow,
    /// and adding one would double it.
    /// </summary>
    static string CarFile(int variant) => $$"""
{
  // A parked car, its nose along +Z; the scenery lays a soft shadow under it. Written by tools/LevelAuthor.
  "format": 1,
  "objects": [
    { "id": "car", "name": "Car", "components": [
      { "type": "MeshFilter", "fields": { "sharedMesh": "World/Car{{variant}}" } },
      { "type": "MeshRenderer", "fields": { "sharedMaterials": ["{{Props}}"] } } ] }
  ]
}

""";

    /// <summary>
    /// Only the header comment of a generated file uses this. "Tree" has no arm and takes the
    /// default, and so would a new prop, which would then be described as a round tree until it
    /// gets an arm of its own.
    /// </summary>
    static string Words(string name) => name switch
    {
        "TreeAutumn" => "an autumn tree",
        "Pine" => "a pine",
        "Bush" => "a bush",
        "Rock" => "a rock",
        "Fence" => "a white fence, 3 units long",
        _ => "a round tree",
    };
}
