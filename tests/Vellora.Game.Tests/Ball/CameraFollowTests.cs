/*
 * Checks that the camera's height comes from the ball's centre node and that the two limit objects
 * move with it. The camera tests start the game, freeze the clock, place the node by hand and step
 * once before reading transforms. The last test checks that starting the game overrides the screen
 * sleep setting.
 */
using Vellora.Host.Services;

namespace Vellora.Game.Tests.Ball;

public class CameraFollowTests
{
    [Theory]
    [InlineData(10f, 14.67f)]
    [InlineData(14.67f, 14.67f)]
    [InlineData(30.2f, 30.2f)]
    [InlineData(-50f, 14.67f)]
    public void Camera_follows_the_ball_centre_but_never_below_the_start_height(float ballY, float cameraY)
    {
        using var g = new GameFixture();
        g.StartGame();
        // no physics steps while the time scale is 0, so the centre stays where it is put
        g.Clock.TimeScale = 0;
        g.Find("Bola/MolvexSoftbodyNode_26").Transform.Position = new Vector3(1.5f, ballY, 0.3f);

        g.Step();

        var camera = g.Find("Main Camera").Transform;
        // The ball's X of 1.5 and Z of 0.3 must not reach the camera, which stays at X 0 and Z
        // -10.
        Assert.Equal(new Vector3(0, cameraY, -10), camera.Position);
        Assert.Equal(Quaternion.Identity, camera.Rotation);
    }

    [Fact]
    public void Camera_limits_climb_with_the_camera()
    {
        using var g = new GameFixture();
        g.StartGame();
        g.Clock.TimeScale = 0;
        g.Find("Bola/MolvexSoftbodyNode_26").Transform.Position = new Vector3(0, 40, 0);
        g.Step();

        // The camera is at 40 here, so the limits sit 10 below and 10 above it.
        Assert.Equal(30f, g.Find(SceneContract.LowerCameraLimit).Transform.Position.Y, 3);
        Assert.Equal(50f, g.Find("LimiteCamaraPorArriba").Transform.Position.Y, 3);
    }

    [Fact]
    public void Game_scene_keeps_the_screen_awake()
    {
        using var g = new GameFixture();
        g.Driver.App.ScreenSleep = ScreenSleep.SystemSetting;
        g.StartGame();
        Assert.Equal(ScreenSleep.NeverSleep, g.Driver.App.ScreenSleep);
    }
}
