using System.Numerics;
using Engine.Runtime;
using Engine.Tweening;

/// <summary>One effect to create: its template, where it goes, its scale, and how it moves when flown.</summary>
public class EffectInfo
{
    /// <summary>The template's path for the resource cache.</summary>
    public string path;

    /// <summary>The node the effect is placed under.</summary>
    public Transform? parent;

    /// <summary>The position: local to <see cref="parent"/> when <see cref="isLocal"/>, else a world position.</summary>
    public Vector3 pos;

    public bool isLocal;

    /// <summary>The local scale of the created effect.</summary>
    public Vector3 scale;

    /// <summary>The scale a flight ends at; zero: the scale does not change.</summary>
    public Vector3 destScale = Vector3.Zero;

    /// <summary>The ease of the move (the tweening library's default unless set).</summary>
    public Ease easeCurve = DOTween.defaultEaseType;

    /// <summary>The created object, filled by the play operations.</summary>
    public GameObject? effectObj;

    public EffectInfo(string path, Transform? parent, Vector3 pos, Vector3 scale, bool isLocal)
    {
        this.path = path;
        this.parent = parent;
        this.pos = pos;
        this.scale = scale;
        this.isLocal = isLocal;
    }

    public EffectInfo SetDestScale(Vector3 scale)
    {
        destScale = scale;
        return this;
    }

    public EffectInfo SetEase(Ease ease)
    {
        easeCurve = ease;
        return this;
    }
}
