using Raylib_cs;
using Vellora.Host;
using Vellora.Host.Rendering;
using HColor = Vellora.Host.Rendering.Color;

namespace Vellora.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class EdgeTests
{
    /// <summary>
    /// Where this GL's multisampling smooths (the window says so in its log), a tilted box's outline is
    /// drawn in part-covered greys; where it does not, the window leaves it off and the outline is stepped.
    /// </summary>
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tilted_edge_is_smoothed_with_multisampling_and_stepped_without(bool msaa)
    {
        var dir = Directory.CreateTempSubdirectory("vellora-edges-").FullName;
        var shot = Path.Combine(dir, "shot.png");
        var options = CommandLine.Parse(["--data-dir", dir, "--size", "540x960", "--screenshot", shot, "--after", "0.2", "--quit-after", "0.3", "--ads", "off"]);
        options.Msaa = msaa;
        var err = new StringWriter();
        void Scene(Scene s)
        {
            TestCamera.Add(s, new HColor(0, 0, 0));
            var box = s.CreateObject("Caja");
            box.Transform.LocalEulerAngles = new Vector3(0, 0, 17);
            box.Transform.LocalScale = new Vector3(3, 3, 3);
            box.AddComponent<MeshFilter>().primitive = "box";
            var r = box.AddComponent<MeshRenderer>();
            r.color = new HColor(1, 1, 1);
            r.unlit = true;
        }

        int code = new DesktopApp(options, err, new CodeSceneSource(("test", Scene)), hidden: true).Run();

        Assert.True(code == 0, err.ToString());
        bool smoothing = File.ReadAllText(Path.Combine(dir, "vellora.log")).Contains("render: 4x MSAA");
        Assert.True(msaa || !smoothing, "multisampling was turned off");
        var image = Raylib.LoadImage(shot);
        try
        {
            int between = 0;
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var p = Raylib.GetImageColor(image, x, y);
                    if (p.R > 40 && p.R < 215) between++;
                }
            // the outline is some 700 pixels long: smoothed, most of them are part-covered greys
            if (smoothing) Assert.True(between > 300, $"{between} part-covered pixels along the edges");
            else Assert.True(between < 40, $"{between} part-covered pixels without multisampling");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
