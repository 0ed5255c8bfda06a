namespace Mosswood.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Before any native call: the game's own libraries come from its own folder only.
        NativeLibraries.LoadOnlyOwn();
        if (StartFailure.CheckLimits() is { } tooLittle)
        {
            Console.Error.WriteLine($"ERROR Mosswood cannot start: {tooLittle}");
            return 1;
        }
        TimeZoneGuard.Apply();
        try
        {
            NativeMemory.KeepFootprintSmall();
            // The SVG reader's first use is slow; it warms up on a worker thread from the first moment.
            _ = Mosswood.Platform.Rendering.PictureCache.WarmUp();
            // An error System.CommandLine would print with its stack goes to the line below instead.
            return CommandLine.Build().Parse(args).Invoke(new System.CommandLine.InvocationConfiguration { EnableDefaultExceptionHandler = false });
        }
        catch (Exception e) when (StartFailure.Describe(e) is { } what)
        {
            Console.Error.WriteLine($"ERROR Mosswood cannot start: {what}");
            return 1;
        }
    }
}
