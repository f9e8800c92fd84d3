using Hoverhawk.Content;
using Hoverhawk.Platform;

namespace Hoverhawk.App;

public static class Program
{
    public static int Main(string[] args)
    {
        GameContent.RegisterAll();
        var engine = new Engine();
        engine.LoadNow(GameContent.StartScene);
        Log.Info("Hoverhawk is running headless for 2 seconds (the window backend is not built yet)");
        for (int i = 0; i < 120; i++) engine.RunFrame(1f / 60f);
        engine.Shutdown();
        return 0;
    }
}
