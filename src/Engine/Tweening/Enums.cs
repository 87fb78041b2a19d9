namespace Engine.Tweening;

/// <summary>Easing functions. <see cref="Unset"/> means "the library default" (<see cref="DOTween.defaultEaseType"/>).</summary>
public enum Ease
{
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>How a tween with several loops starts each new loop.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,
    /// <summary>Odd loops run back from the end value to the start value.</summary>
    Yoyo,
    /// <summary>Every loop starts where the previous one ended, adding the change again.</summary>
    Incremental,
}

/// <summary>The curve drawn through the points of a path.</summary>
public enum PathType
{
    /// <summary>Straight segments between the points.</summary>
    Linear,
    /// <summary>A smooth Catmull-Rom curve through every point.</summary>
    CatmullRom,
}

/// <summary>The space a path lives in. Kept for callers that state it; movement is the same in every mode.</summary>
public enum PathMode
{
    Ignore,
    Full3D,
    TopDown2D,
    Sidescroller2D,
}

/// <summary>How a rotation tween reaches its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation (never more than 180° on any axis).</summary>
    Fast,
    /// <summary>Interpolates the Euler angles themselves, so 720 means two full turns.</summary>
    FastBeyond360,
    /// <summary>Adds the given angles around the world axes to the rotation the tween starts from.</summary>
    WorldAxisAdd,
    /// <summary>Adds the given angles around the object's own axes to the rotation the tween starts from.</summary>
    LocalAxisAdd,
}
