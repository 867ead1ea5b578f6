using System.Numerics;
using Vellora.Host.Input;
using Vellora.Host.Services;
using Vellora.Host.UI;

namespace Vellora.Host.Headless;

/// <summary>
/// Plays without a player, for soaks: steers at random, now and then lets go for a while or steers into an
/// enemy, and in most scenes stops steering altogether after a while, so runs come to their end; presses
/// whatever buttons are clickable now and makes videos ready or not. Everything comes from one seed, so a
/// run replays.
/// </summary>
public sealed class Autopilot
{
    private readonly HeadlessRunner driver;
    private readonly Random random;
    private readonly List<Button> clickable = new();
    private readonly HashSet<string> avoid;
    private readonly string[] placements;
    private readonly HashSet<string> seldom;
    private readonly (string Player, string Target)? chase;
    private double chaseUntil = double.NegativeInfinity;
    private double carelessFrom = double.PositiveInfinity;
    private Scene? scene;
    private SceneObject? lastTarget;
    private float lastTargetX;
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
    public Autopilot(HeadlessRunner driver, int seed, IEnumerable<string> placements, IEnumerable<string>? avoidButtons = null,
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

    /// <summary>Sets this frame's input; call before each frame.</summary>
    public void BeforeFrame()
    {
        var input = driver.Input;
        double now = driver.Clock.RealTime;
        if (!ReferenceEquals(driver.Host.CurrentScene, scene))
        {
            // a while of ordinary play in each scene, then carelessness until the run ends
            scene = driver.Host.CurrentScene;
            carelessFrom = now + (random.NextDouble() < 0.6 ? 0 : 30 + random.NextDouble() * 60);
        }
        if (now >= carelessFrom)
        {
            // hands off: the ball comes to rest where it is, and the enemies come for it
            input.ClearTouches();
            input.Acceleration = Vector3.Zero;
        }
        else if (now < chaseUntil) SteerIntoTarget(input);
        else if (now >= nextSteer)
        {
            input.ClearTouches();
            if (chase != null && random.NextDouble() < 0.15)
            {
                chaseUntil = nextSteer = now + 15 + random.NextDouble() * 25;
                return;
            }
            // a player who looks away: the ball comes to rest where the enemies get it, and the run ends
            if (random.NextDouble() < 0.03)
            {
                nextSteer = now + 20 + random.NextDouble() * 20;
                input.Acceleration = Vector3.Zero;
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
            // the ball rises and cannot sink: what is level with it or a little above is what it can meet
            var to = o.Transform.Position - player;
            float d = MathF.Abs(to.X) + (to.Y < -1f ? 100f : 2f * MathF.Abs(to.Y));
            if (o.ActiveInHierarchy && d < bestDistance) (best, bestDistance) = (o, d);
        }
        input.ClearTouches();
        if (best is null) return;
        var at = best.Transform.Position;
        float dx = at.X - player.X;
        float moving = lastTarget == best ? at.X - lastTargetX : 0;
        (lastTarget, lastTargetX) = (best, at.X);
        // close and level, get ahead of it towards the wall it swims to, where it pins the ball
        float steer = MathF.Abs(at.Y - player.Y) < 2f && MathF.Abs(dx) < 3f && moving != 0 ? MathF.Sign(moving) : Math.Clamp(dx, -1f, 1f);
        input.Acceleration = new Vector3(steer, 0, 0);
        if (MathF.Abs(steer) > 0.2f)
        {
            float px = steer < 0 ? input.ScreenWidth * 0.25f : input.ScreenWidth * 0.75f;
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
