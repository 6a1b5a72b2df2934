namespace Ragbones.Engine;

/// <summary>Something that decides what a host frame does to the world (see <see cref="World.FrameDriver"/>).</summary>
public interface IFrameDriver
{
    /// <summary>One frame of the host, <paramref name="realDelta"/> seconds after the last one.</summary>
    void HostFrame(World world, float realDelta);
}
