namespace Vellora.Host.Tests.Support;

public static class Fixtures
{
    public static string Folder(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    public static ComponentRegistry Registry()
    {
        var r = ComponentRegistry.WithHostTypes();
        r.Register<Probe>();
        r.Clips.Register("click", 0.08f);
        r.Clips.Register("pop", 0.25f);
        return r;
    }
}
