namespace Tidehall.Desktop;

public static class Program
{
    public static int Main(string[] args) => Render.RenderDemo.Run(args);
}
