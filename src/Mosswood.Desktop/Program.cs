namespace Mosswood.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        NativeMemory.KeepFootprintSmall();
        // The SVG reader's first use is slow; it warms up on a worker thread from the first moment.
        _ = Mosswood.Platform.Rendering.PictureCache.WarmUp();
        return CommandLine.Build().Parse(args).Invoke();
    }
}
