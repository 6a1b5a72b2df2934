namespace Ragbones.Engine;

/// <summary>Components on a joint's object that implement this hear when the joint breaks (after the step).</summary>
public interface IJointBreakHandler
{
    void OnJointBreak(Joint joint);
}
