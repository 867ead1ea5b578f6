namespace Vellora.Desktop.Tests;

public class MouseButtonEventsTests
{
    [Fact]
    public void The_shipped_Raylib_library_names_the_window_library_s_mouse_listener()
    {
        // quick clicks depend on finding it; a Raylib update that strips its symbols must be seen here
        if (!OperatingSystem.IsLinux()) return; // elsewhere quick clicks fall back to the per-frame state
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(lib), lib);
        var found = ElfSymbols.Read(lib, "glfwSetMouseButtonCallback", "InitWindow", "CloseWindow");
        Assert.Equal(3, found.Count);
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
    }
}
