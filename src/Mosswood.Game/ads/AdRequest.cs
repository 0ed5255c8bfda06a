namespace Mosswood.Game;

/// <summary>The game's description of an advert request: the test devices it names, "SIMULATOR" standing for an
/// emulator. The house adverts serve every request alike, so it stays with the game.</summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyList<string> testDevices) => TestDevices = testDevices;
    public IReadOnlyList<string> TestDevices { get; }

    public sealed class Builder
    {
        private readonly List<string> devices = new();
        public Builder AddTestDevice(string name) { devices.Add(name); return this; }
        public AdRequest Build() => new(devices.ToArray());
    }
}
