namespace Ragbones.Engine;

/// <summary>Keeps the display from dimming or locking while set (during play, where nobody touches the screen for a while).</summary>
public interface IScreenAwake
{
    bool KeepAwake { get; set; }
}
