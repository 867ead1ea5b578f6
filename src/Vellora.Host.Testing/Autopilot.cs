using System.Numerics;
using Vellora.Host.Input;
using Vellora.Host.Media;
using Vellora.Host.Services;
using Vellora.Host.UI;
using Vellora.Host;

namespace Vellora.Host.Testing;

/// <summary>
/// Plays without a player, for soaks: steers at random, presses whatever buttons are clickable now,
/// and makes videos ready or not. Everything comes from one seed, so a run replays.
/// </summary>
public sealed class Autopilot
{
    private readonly HeadlessDriver driver;
    private readonly Random random;
    private readonly List<Button> clickable = new();
    private readonly HashSet<string> avoid;
    private readonly string[] placements;
    private double nextSteer;
    private double nextPress;
    private double nextAds;

    /// <param name="placements">The advertising placements the game shows.</param>
    /// <param name="avoidButtons">Object names never pressed (quitting, leaving for a link).</param>
    public Autopilot(HeadlessDriver driver, int seed, IEnumerable<string> placements, IEnumerable<string>? avoidButtons = null)
    {
        this.driver = driver;
        this.placements = placements.ToArray();
        random = new Random(seed);
        avoid = new HashSet<string>(avoidButtons ?? [], StringComparer.Ordinal);
    }

    public int Presses { get; private set; }

    /// <summary>Sets this frame's input; call before each frame.</summary>
    public void BeforeFrame()
    {
        var input = driver.Input;
        double now = driver.Clock.RealTime;
        if (now >= nextSteer)
        {
            nextSteer = now + 0.2 + random.NextDouble() * 1.5;
            float x = (float)(random.NextDouble() * 2 - 1);
            input.Acceleration = new Vector3(x, 0, 0);
            input.ClearTouches();
            if (random.NextDouble() < 0.6)
            {
                float px = random.NextDouble() < 0.5 ? input.ScreenWidth * 0.25f : input.ScreenWidth * 0.75f;
                input.AddTouch(new Touch(0, new Vector2(px, input.ScreenHeight * 0.5f), TouchPhase.Began));
            }
        }
        if (now >= nextAds)
        {
            nextAds = now + 2 + random.NextDouble() * 8;
            foreach (var placement in placements) driver.Ads.SetReady(placement, random.NextDouble() < 0.7);
            driver.Ads.NextResult = random.NextDouble() < 0.75 ? ShowResult.Finished : ShowResult.Skipped;
        }
        if (now >= nextPress)
        {
            nextPress = now + 0.5 + random.NextDouble() * 4;
            PressSomething();
        }
    }

    private void PressSomething()
    {
        var scene = driver.Host.CurrentScene;
        if (scene is null) return;
        clickable.Clear();
        foreach (var c in scene.ComponentsInOrder)
            if (c is Button b && b.IsClickable && !avoid.Contains(b.SceneObject.Name)) clickable.Add(b);
        if (clickable.Count == 0) return;
        clickable[random.Next(clickable.Count)].Click();
        Presses++;
    }
}
