using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Mosswood.Game;
using Mosswood.Platform;
using Mosswood.Platform.Rendering;
using SkiaSharp;

namespace Mosswood.Bench;

/// <summary>The game's own content and what a move in the window does.</summary>
public static class BenchContent
{
    public static string Root => HeadlessHost.FindContentRoot();

    public static HeadlessHost GameScreen()
    {
        var host = new HeadlessHost(new HeadlessOptions { ContentRoot = Root, Components = GameComponents.All });
        host.LoadScreen("GameScene");
        host.Step();
        return host;
    }

    /// <summary>What the window does on a move: the move itself, the next frame, and drawing it.</summary>
    public static void SwitchAndDraw(HeadlessHost host, SceneRenderer renderer, SKSurface surface, string stage)
    {
        var engine = host.Engine;
        var move = engine.FindComponent<Move>()!;
        engine.RunOperation("bench move", () => move.OnMove(stage));
        engine.Step(0.1f);
        renderer.Render(engine, surface.Canvas, 1280, 720);
        surface.Canvas.Flush();
    }
}

/// <summary>First visit to a stage: its template is read and its pictures parsed and rasterised.</summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 30, invocationCount: 1)]
public sealed class ColdStageSwitch : IDisposable
{
    private HeadlessHost host = null!;
    private SceneRenderer renderer = null!;
    private SKSurface surface = null!;

    [GlobalSetup]
    public void WarmTheLibraries()
    {
        // The game warms the SVG reader up at start; a stage switch never pays for that.
        PictureCache.WarmUp().Wait();
        surface = SKSurface.Create(new SKImageInfo(1280, 720));
    }

    [IterationSetup]
    public void FreshGame()
    {
        renderer?.Dispose();
        host = BenchContent.GameScreen();
        renderer = new SceneRenderer(host.Engine.Content, host.Log);
        renderer.Render(host.Engine, surface.Canvas, 1280, 720);
    }

    [Benchmark]
    public void FirstVisit() => BenchContent.SwitchAndDraw(host, renderer, surface, "room1");

    [GlobalCleanup]
    public void Dispose()
    {
        renderer?.Dispose();
        surface?.Dispose();
    }
}

/// <summary>Moving between two stages seen before: template and rasters come from the caches.</summary>
[MemoryDiagnoser]
public sealed class WarmStageSwitch : IDisposable
{
    private HeadlessHost host = null!;
    private SceneRenderer renderer = null!;
    private SKSurface surface = null!;
    private bool toA;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchContent.GameScreen();
        renderer = new SceneRenderer(host.Engine.Content, host.Log);
        surface = SKSurface.Create(new SKImageInfo(1280, 720));
        BenchContent.SwitchAndDraw(host, renderer, surface, "room1");
        BenchContent.SwitchAndDraw(host, renderer, surface, "room2");
    }

    [Benchmark]
    public void RevisitStage()
    {
        toA = !toA;
        BenchContent.SwitchAndDraw(host, renderer, surface, toA ? "room1" : "room2");
    }

    [GlobalCleanup]
    public void Dispose()
    {
        renderer.Dispose();
        surface.Dispose();
    }
}
