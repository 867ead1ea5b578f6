/*
 * Checks that a scene file holding one out-of-range number is refused at load with a single error
 * line. The test copies the shipped scenes to a temporary folder, overwrites one field of one
 * component in the JSON, and loads the result through a headless driver. Components walks the JSON
 * tree to find the component to change.
 */
using System.Text.Json.Nodes;
using Vellora.Host;
using Vellora.Host.Testing;

namespace Vellora.Game.Tests.Scenes;

/// <summary>Prices, counts and times a scene sets out of their range stop the scene at load, each named once.</summary>
public class SceneRangeTests
{
    /// <summary>
    /// The value is raw JSON text, while the message prints the number after parsing, which is why
    /// 1e9 comes back as 1E+09.
    /// </summary>
    [Theory]
    [InlineData("menu.scene.json", "MenuPrincipal", "precioEscudo", "-5", "MenuPrincipal.precioEscudo: must be 0 or more, got -5")]
    [InlineData("menu.scene.json", "MenuPrincipal", "segundosIncrementando", "0", "MenuPrincipal.segundosIncrementando: must be more than 0 and at most 60 seconds, got 0")]
    [InlineData("menu.scene.json", "MenuPrincipal", "delayCorregirSonido", "-0.25", "MenuPrincipal.delayCorregirSonido: must be 0 to 60 seconds, got -0.25")]
    [InlineData("game.scene.json", "Menu", "segundosIncrementando", "1e9", "Menu.segundosIncrementando: must be more than 0 and at most 60 seconds, got 1E+09")]
    [InlineData("game.scene.json", "Menu", "maximoContinues", "-1", "Menu.maximoContinues: must be 0 or more, got -1")]
    [InlineData("game.scene.json", "Menu", "tiempoEntreAnuncios", "-180", "Menu.tiempoEntreAnuncios: must be 0 to 86400 seconds, got -180")]
    public void A_value_out_of_range_in_a_shipped_scene_is_refused_with_one_line(string file, string type, string field, string value, string fault)
    {
        var dir = Directory.CreateTempSubdirectory("vellora-ranges-").FullName;
        try
        {
            // Working on copies keeps the shipped scenes unchanged for other tests.
            foreach (var f in Directory.GetFiles(GameFixture.ScenesFolder)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            var path = Path.Combine(dir, file);
            var scene = JsonNode.Parse(File.ReadAllText(path))!;
            // Single throws unless exactly one component has this type, so the edit cannot land on
            // the wrong one.
            var component = Components(scene).Single(c => (string?)c["type"] == type);
            component[field] = JsonNode.Parse(value);
            File.WriteAllText(path, scene.ToJsonString());

            var driver = new HeadlessDriver(new SceneFileSource(dir, GameComponents.CreateRegistry()));
            var ex = Assert.Throws<SceneLoadException>(() => driver.Load(file.StartsWith("menu") ? GameFixture.MenuScene : GameFixture.GameScene));

            // A second error would fail here, so the rest of the shipped scene must itself be
            // within range.
            var line = Assert.Single(ex.Errors);
            Assert.StartsWith(file + ": ", line);
            Assert.EndsWith(fault, line);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Walks objects and arrays depth first and yields lazily; null children are skipped, and plain
    /// values end the descent.
    /// </summary>
    private static IEnumerable<JsonObject> Components(JsonNode node)
    {
        if (node is JsonObject o)
        {
            // An object with a type but no name counts as a component; others are not yielded,
            // though their children are still searched.
            if (o["type"] is JsonValue && o["name"] is null) yield return o;
            foreach (var (_, child) in o)
                if (child != null) foreach (var c in Components(child)) yield return c;
        }
        else if (node is JsonArray a)
        {
            foreach (var item in a)
                if (item != null) foreach (var c in Components(item)) yield return c;
        }
    }
}
