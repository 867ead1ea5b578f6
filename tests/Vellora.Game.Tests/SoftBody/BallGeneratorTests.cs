/*
 * Guards the ball asset committed to the repository and the geometry it is built from. One test
 * regenerates the ball's JSON in memory and demands that the committed file match it character for
 * character, or first rewrites that file when an environment variable asks for it. The other
 * checks the icosphere on its own, by its counts and by the direction its triangles face.
 */
using Molvex;

namespace Vellora.Game.Tests.SoftBody;

public class BallGeneratorTests
{
    /// <summary>Set to 1 to rewrite the committed ball from the generator instead of comparing.</summary>
    public const string RegenerateVariable = "VELLORA_REGENERATE_BALL";

    private static string CommittedPath()
    {
        // Climbs from the test binaries' folder until a folder holds the solution file, so the
        // result doesn't depend on the working directory or build configuration.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vellora.sln")))
                return Path.Combine(dir.FullName, "src", "Vellora.Game", "content", "scenes", "game.ball.json");
        throw new InvalidOperationException("cannot find the repository above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Committed_ball_is_the_generators_output()
    {
        string path = CommittedPath();
        string generated = BallGenerator.Generate();
        // Writing comes before the read below, so a regenerating run compares the file with what
        // it has just stored.
        if (Environment.GetEnvironmentVariable(RegenerateVariable) == "1") File.WriteAllText(path, generated);

        Assert.True(File.ReadAllText(path) == generated,
            $"{path} differs from the generator's output; regenerate it with {RegenerateVariable}=1 dotnet test tests/Vellora.Game.Tests --filter BallGenerator");
    }

    [Fact]
    public void Icosphere_is_closed_and_wound_outward()
    {
        var (points, triangles) = BallGenerator.Icosphere();
        Assert.Equal(42, points.Length);
        Assert.Equal(80, triangles.Length / 3);
        // closed surface: every edge is shared by exactly two triangles (V - E + F = 2)
        Assert.Equal(120, BallGenerator.Edges(triangles).Length);
        for (int i = 0; i < triangles.Length; i += 3)
        {
            var a = points[triangles[i]];
            // The cross product follows the corner order, and the three corners summed point from
            // the origin towards the triangle's middle. A positive dot product therefore means the
            // face looks away from the centre; swapping two corners would flip the sign.
            var n = Vector3.Cross(points[triangles[i + 1]] - a, points[triangles[i + 2]] - a);
            Assert.True(Vector3.Dot(n, a + points[triangles[i + 1]] + points[triangles[i + 2]]) > 0);
        }
    }
}
