using System.Numerics;
using Engine.Runtime;
using Engine.Timeline;

/// <summary>An item that acts on the cutscene that owns it: the cutscene hands itself in when it loads and lets go when it is destroyed.</summary>
public interface ICutsceneItem
{
    void Attach(Cutscene owner);
    void Detach();
}

/// <summary>A story event that knows its cutscene and may pause and resume it.</summary>
public abstract class CutsceneEvent : TimelineEvent, ICutsceneItem
{
    /// <summary>The cutscene that owns the item; none until it is loaded into one.</summary>
    public Cutscene? cutscene { get; private set; }

    /// <summary>Whether the item is told of every frame its cutscene object updates, whatever its state (<see cref="OnFrame"/>).</summary>
    protected virtual bool WatchesFrames => false;

    /// <summary>One frame of the owning cutscene, for an item that <see cref="WatchesFrames"/>.</summary>
    protected virtual void OnFrame() { }

    public virtual void Attach(Cutscene owner)
    {
        cutscene = owner;
        if (!WatchesFrames) return;
        owner.FrameTick -= OnFrame;
        owner.FrameTick += OnFrame;
    }

    public virtual void Detach()
    {
        if (WatchesFrames && cutscene != null) cutscene.FrameTick -= OnFrame;
        cutscene = null;
    }

    protected bool CutsceneAlive => cutscene != null && EngineObject.IsAlive(cutscene);

    protected void PauseCutscene()
    {
        if (CutsceneAlive) cutscene!.Pause();
    }

    protected void ResumeCutscene(bool onlyWhenPaused = false)
    {
        if (CutsceneAlive) cutscene!.Play(onlyWhenPaused);
    }

    protected string CutsceneName => CutsceneAlive ? cutscene!.gameObject.name : "";
}

/// <summary>A story action that knows its cutscene and may pause and resume it.</summary>
public abstract class CutsceneAction : TimelineAction, ICutsceneItem
{
    public Cutscene? cutscene { get; private set; }

    public virtual void Attach(Cutscene owner) => cutscene = owner;

    public virtual void Detach() => cutscene = null;

    protected bool CutsceneAlive => cutscene != null && EngineObject.IsAlive(cutscene);

    protected string CutsceneName => CutsceneAlive ? cutscene!.gameObject.name : "";
}

/// <summary>The place an item's own object stands at: in the asset, a marker with a world position and a rotation (Euler degrees).</summary>
public readonly record struct CutsceneMarker(Vector3 Position, Quaternion Rotation)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public static CutsceneMarker Read(TimelineArgs a)
    {
        var p = a.Vector3("position");
        var r = a.OptVector3("rotation") ?? Vector3.Zero;
        return new CutsceneMarker(p, MathUtil.Euler(r));
    }

    /// <summary>The actor's object made active, as every actor item does first; none for a missing or destroyed one.</summary>
    public static GameObject? Wake(GameObject? actor)
    {
        if (actor == null || actor.IsDestroyed) return null;
        CommonUtil.showGameObject(actor);
        return actor;
    }
}
