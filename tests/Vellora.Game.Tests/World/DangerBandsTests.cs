/*
 * Checks how camera height decides the number of narwhals in play and their speeds, through the
 * bands held by DificultadPorAltura. At parks the camera, runs one frame and reads the children of
 * Enemigos, while SceneSpeeds takes the expected base speeds from the scene file, independent of
 * the running scene. Heights must be visited from low to high within a run, because the highest
 * band reached stays in force.
 */
using System.Text.Json;

namespace Vellora.Game.Tests.World;

/// <summary>The deeper the climb, the more narwhals swim and the faster, band by band as the scene sets.</summary>
public sealed class DangerBandsTests
{
    static (int inPlay, float[] speeds) At(GameFixture f, float height)
    {
        f.ParkCamera(height);
        f.Step();
        var enemies = f.Find("Enemigos").Transform;
        int inPlay = 0;
        var speeds = new float[enemies.ChildCount];
        for (int i = 0; i < speeds.Length; i++)
        {
            var e = enemies.GetChild(i).SceneObject;
            if (e.ActiveSelf) inPlay++;
            // Speeds are read from inactive narwhals too, so the array has one entry per child and
            // lines up by index with SceneSpeeds.
            speeds[i] = e.GetComponent<MovimientoEnemigo>()!.velocidad;
        }
        return (inPlay, speeds);
    }

    /// <summary>Each narwhal's speed as the scene file writes it.</summary>
    static float[] SceneSpeeds()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameFixture.ScenesFolder, "game.world.json")));
        var speeds = new List<float>();
        foreach (var root in doc.RootElement.GetProperty("objects").EnumerateArray())
        {
            if (root.GetProperty("name").GetString() != "Enemigos") continue;
            foreach (var e in root.GetProperty("children").EnumerateArray())
                foreach (var c in e.GetProperty("components").EnumerateArray())
                    if (c.GetProperty("type").GetString() == "MovimientoEnemigo") speeds.Add(c.GetProperty("velocidad").GetSingle());
        }
        return speeds.ToArray();
    }

    [Fact]
    public void The_first_hundred_units_keep_the_scene_speeds_and_higher_bands_bring_more_and_faster_narwhals_up_to_a_cap()
    {
        using var f = new GameFixture();
        f.StartGame();
        var bands = f.Get<DificultadPorAltura>("Enemigos").tramos;
        Assert.Equal(0f, bands[0].altura);
        Assert.Equal(1f, bands[0].velocidad);

        var scene = SceneSpeeds();
        var (low, lowSpeeds) = At(f, 50);
        Assert.Equal(bands[0].enemigos, low);
        Assert.Equal(scene, lowSpeeds);

        var (high, highSpeeds) = At(f, 5000);
        var top = bands[^1];
        Assert.Equal(top.enemigos, high);
        Assert.True(high > low && top.velocidad > 1f);
        // Each speed is the file's speed times the band's factor, not the previous band's result
        // scaled again; four decimals absorb float rounding.
        for (int i = 0; i < scene.Length; i++) Assert.Equal(scene[i] * top.velocidad, highSpeeds[i], 4);
        // capped where a player can still see one coming and get out of its way
        Assert.True(highSpeeds.Max() <= 3f, $"a narwhal swims at {highSpeeds.Max()} units a second");

        // the highest band reached holds, even if the camera is brought back down
        var (again, _) = At(f, 50);
        Assert.Equal(high, again);
    }

    [Fact]
    public void A_narwhal_brought_into_play_first_shows_above_the_view()
    {
        using var f = new GameFixture();
        f.StartGame();
        var bands = f.Get<DificultadPorAltura>("Enemigos").tramos;
        // Children count from 0, so the first band's count is the index of the first narwhal it
        // leaves out: with 3 in play, GetChild(3) is the fourth.
        var newcomer = f.Find("Enemigos").Transform.GetChild(bands[0].enemigos).SceneObject;
        Assert.False(newcomer.ActiveSelf);

        var more = bands.First(b => b.enemigos > bands[0].enemigos);
        f.ParkCamera(more.altura + 1f);
        f.Step(2, WorldProbe.StepDt);

        Assert.True(newcomer.ActiveSelf);
        // The upper limit rides 10 above the camera, so a camera parked at 101 puts it at 111 and
        // the newcomer must appear between 131 and 141.
        Assert.InRange(newcomer.Transform.Position.Y, f.UpperLimit() + 20f, f.UpperLimit() + 30f);
    }
}
