namespace Ragbones.Engine;

/// <summary>Holds the flag and nothing else; for headless runs.</summary>
public sealed class ScreenAwakeFlag : IScreenAwake
{
    public bool KeepAwake { get; set; }
}
