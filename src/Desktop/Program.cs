using Lobcar.Engine.Scene;

namespace Lobcar.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        using var world = new World();
        for (int i = 0; i < 60; i++)
            world.Step(1f / 60f);
        return 0;
    }
}
