using System.Numerics;
using Vellora.Host.Input;
using Vellora.Host.Services;
using Vellora.Host.UI;

namespace Vellora.Host.Testing;

/// <summary>
/// Plays without a player, for soaks: steers at random, now and then lets go for a while or steers into an
/// enemy (so runs also end), presses whatever buttons are clickable now, and makes videos ready or not.
/// Everything comes from one seed, so a run replays.
/// </summary>
public sealed class Autopilot
{
    private readonly HeadlessDriver driver;
    private readonly Random random;
    private readonly List<Button> clickable = new();
    private readonly HashSet<string> avoid;
    private readonly string[] placements;
    private readonly HashSet<string> seldom;
    private readonly (string Player, string Target)? chase;
    private double chaseUntil = double.NegativeInfinity;
    private double nextSteer;
    private double nextPress;
    private double nextAds;

    /// <summary>Of the presses that land on a seldom button, the share that go through.</summary>
    public const double SeldomChance = 0.04;

    /// <param name="driver">The run to play.</param>
    /// <param name="seed">Every choice comes from it, so a run replays.</param>
    /// <param name="placements">The advertising placements the game shows.</param>
    /// <param name="avoidButtons">Object names never pressed (quitting, leaving for a link).</param>
    /// <param name="seldomButtons">Object names pressed only now and then (pausing, which leads to leaving a run
    /// before it ends; buying, which stocks so many shields that no run ends).</param>
    /// <param name="chase">Now and then the autopilot steers the objects tagged <c>Player</c> into the nearest
    /// object tagged <c>Target</c>, as a careless player does, so that runs come to their end.</param>
    public Autopilot(HeadlessDriver driver, int seed, IEnumerable<string> placements, IEnumerable<string>? avoidButtons = null,
        IEnumerable<string>? seldomButtons = null, (string Player, string Target)? chase = null)
    {
        this.driver = driver;
        this.placements = placements.ToArray();
        random = new Random(seed);
        avoid = new HashSet<string>(avoidButtons ?? [], StringComparer.Ordinal);
        seldom = new HashSet<string>(seldomButtons ?? [], StringComparer.Ordinal);
        this.chase = chase;
    }

    public int Presses { get; private set; }
    /// <summary>Spells of letting go.</summary>
    public int Idles { get; private set; }
    /// <summary>Spells of steering into a target.</summary>
    public int Chases { get; private set; }

    /// <summary>Sets this frame's input; call before each frame.</summary>
    public void BeforeFrame()
    {
        var input = driver.Input;
        double now = driver.Clock.RealTime;
        if (now < chaseUntil) SteerIntoTarget(input);
        else if (now >= nextSteer)
        {
            input.ClearTouches();
            if (chase != null && random.NextDouble() < 0.06)
            {
                chaseUntil = nextSteer = now + 10 + random.NextDouble() * 20;
                Chases++;
                return;
            }
            // a player who looks away: the ball comes to rest where the enemies get it, and the run ends
            if (random.NextDouble() < 0.05)
            {
                nextSteer = now + 20 + random.NextDouble() * 40;
                input.Acceleration = Vector3.Zero;
                Idles++;
                return;
            }
            nextSteer = now + 0.2 + random.NextDouble() * 1.5;
            float x = (float)(random.NextDouble() * 2 - 1);
            input.Acceleration = new Vector3(x, 0, 0);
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

    private void SteerIntoTarget(InputState input)
    {
        var scene = driver.Host.CurrentScene;
        if (scene is null || chase is not var (playerTag, targetTag)) return;
        var players = scene.FindAllWithTag(playerTag);
        if (players.Length == 0) return;
        var player = Vector3.Zero;
        foreach (var o in players) player += o.Transform.Position;
        player /= players.Length;
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var o in scene.FindAllWithTag(targetTag))
        {
            float d = Vector3.DistanceSquared(o.Transform.Position, player);
            if (o.ActiveInHierarchy && d < bestDistance) (best, bestDistance) = (o, d);
        }
        input.ClearTouches();
        if (best is null) return;
        float dx = best.Transform.Position.X - player.X;
        float x = Math.Clamp(dx, -1f, 1f);
        input.Acceleration = new Vector3(x, 0, 0);
        if (MathF.Abs(dx) > 0.2f)
        {
            float px = dx < 0 ? input.ScreenWidth * 0.25f : input.ScreenWidth * 0.75f;
            input.AddTouch(new Touch(0, new Vector2(px, input.ScreenHeight * 0.5f), TouchPhase.Stationary));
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
        var button = clickable[random.Next(clickable.Count)];
        if (seldom.Contains(button.SceneObject.Name) && random.NextDouble() >= SeldomChance) return;
        button.Click();
        Presses++;
    }

}
