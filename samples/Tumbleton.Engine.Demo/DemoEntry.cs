namespace Tumbleton.Engine.Demo;

/// <summary>The demo as an entry a host runs (<c>--demo</c>, the engine benchmark): its one scene, played until the host stops.</summary>
public sealed class DemoEntry : IEntry
{
    public void Start(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        DemoScene.Register(loop);
        loop.Scenes.LoadNow(DemoScene.BuildIndex);
    }
}
