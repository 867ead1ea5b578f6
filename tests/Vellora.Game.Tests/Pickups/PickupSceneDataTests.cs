/*
 * Loads a hand-written scene whose three objects each lack something or hold a bad value, and
 * checks that loading fails with the faults of all three listed. The scene goes through the same
 * SceneFileSource and component registry that the menu harness uses, from a temporary folder
 * deleted at the end even if an assertion fails.
 */
using Vellora.Host.Testing;
using Vellora.Host;

namespace Vellora.Game.Tests.Pickups;

public class PickupSceneDataTests
{
    [Fact]
    public void A_pickup_or_mover_missing_what_it_needs_stops_the_scene_at_load_with_each_fault_named()
    {
        var dir = Directory.CreateTempSubdirectory("vellora-pickup-data-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "build.json"), """{ "scenes": ["s.scene.json"] }""");
            File.WriteAllText(Path.Combine(dir, "s.scene.json"), """
            { "objects": [
              { "name": "Caballito", "components": [ { "type": "SphereCollider" }, { "type": "CaballitoDeMar" } ] },
              { "name": "Gema", "components": [ { "type": "MeshFilter" }, { "type": "FormaDeRecogible", "forma": "pulpo" } ] },
              { "name": "Medusa", "components": [ { "type": "PingPongMove", "secondsPerCycle": 0 } ] }
            ] }
            """);
            var source = new SceneFileSource(dir, GameComponents.CreateRegistry());
            var driver = new HeadlessDriver(source);
            // Only Load is inside the assertion, so an exception from building the source or the
            // driver fails the test instead of satisfying it.
            var ex = Assert.Throws<SceneLoadException>(() => driver.Load(0));
            string all = string.Join("\n", ex.Errors);
            // Contains on the joined text pins each message's wording but allows further errors
            // and any order.
            Assert.Contains("Caballito: CaballitoDeMar.puntosEmergentes: not set", all);
            Assert.Contains("Caballito: CaballitoDeMar.m_Collider: needs a trigger collider", all);
            Assert.Contains("Caballito: CaballitoDeMar.SoundSource: missing", all);
            Assert.Contains("Gema: FormaDeRecogible.forma: no pickup shape named \"pulpo\"", all);
            Assert.Contains("Medusa: PingPongMove.farEnd: not set", all);
            Assert.Contains("Medusa: PingPongMove.secondsPerCycle: must be more than 0", all);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
