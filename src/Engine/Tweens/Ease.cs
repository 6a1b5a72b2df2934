namespace Ragbones.Engine;

/// <summary>Shape of a tween's progress over its duration.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>LoopType.Restart jumps back to the start, Yoyo plays every other loop backwards, Incremental keeps adding the change.</summary>
public enum LoopType { Restart, Yoyo, Incremental }

/// <summary>How a rotation tween treats angles: Fast takes the shorter way round, FastBeyond360 goes to the literal value.</summary>
public enum RotateMode { Fast, FastBeyond360 }
