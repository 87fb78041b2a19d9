using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Timeline;

/// <summary>Restarts the build timer of a task that is building.</summary>
public sealed class ResetBuildingTimeEvent(int taskId) : CutsceneEvent
{
    public int TaskId => taskId;
    public override void Trigger(GameObject? actor) => DataManager.Instance.taskInfo.TaskResetTime(taskId);
}

/// <summary>Puts a map object back on the look the progress gives it (the item's own index is not read).</summary>
public sealed class ResetSkinEvent(ICutsceneStage stage, string objId, int index) : CutsceneEvent
{
    public string ObjId => objId;
    public int Index => index;
    public override void Trigger(GameObject? actor) => stage.SetLook(objId, MapManager.GetObjIndex(objId));
}

/// <summary>Changes a character's model, then finds the cutscene's scene references again on the new model.</summary>
public sealed class ChangeModleTMPEvent(string actorId, string modleId) : CutsceneEvent
{
    public string ActorId => actorId;
    public string ModleId => modleId;

    public override void Trigger(GameObject? actor)
    {
        MapManager.ChangeModel(actorId, modleId);
        if (CutsceneAlive) cutscene!.LoadReference(true);
    }
}

/// <summary>Puts a character back on the model of its role at the current progress.</summary>
public sealed class ResetModelEvent(string actorId) : CutsceneEvent
{
    public string ActorId => actorId;

    public override void Trigger(GameObject? actor)
    {
        var row = DataTransfer.GetRunTimeRole(actorId);
        if (row == null)
        {
            DebugUtil.LogError("can not find model  actor id = " + actorId);
            return;
        }
        MapManager.ChangeModel(actorId, row.ModelId ?? "");
        if (CutsceneAlive) cutscene!.LoadReference(true);
    }
}

public sealed class UnloadActorEvent(string actorId) : CutsceneEvent
{
    public string ActorId => actorId;
    public override void Trigger(GameObject? actor) => MapManager.UnloadActor(actorId);
}

/// <summary>Finds the cutscene's scene references again, keeping those still held.</summary>
public sealed class LoadRefEvent : CutsceneEvent
{
    public override void Trigger(GameObject? actor)
    {
        if (CutsceneAlive) cutscene!.LoadReference(false);
    }
}

/// <summary>Plays a particle system of the scene, kept as its hierarchy path.</summary>
public sealed class PlayEffectEvent(string? authoredPath) : CutsceneEvent, ISerializeObjectField
{
    public ParticleSystem? ps;

    public override void Trigger(GameObject? actor) => ps?.Play();

    public List<string> Serialize()
        => new() { ps != null && !ps.gameObject.IsDestroyed ? SceneReference.PathOf(ps.gameObject) : string.IsNullOrEmpty(authoredPath) ? SceneReference.Null : authoredPath };

    public void Deserialize(IReadOnlyList<string> paths, bool clear)
    {
        if (ps != null && !clear) return;
        if (paths.Count == 0) return;
        var found = SceneReference.Find(paths[0])?.GetComponent<ParticleSystem>();
        if (found != null) ps = found;
    }
}

public sealed class PlayBGMusicEvent : CutsceneEvent
{
    public override void Trigger(GameObject? actor) => MapManager.PlayHomeMusic();
}

public sealed class StopBGMusicEvent : CutsceneEvent
{
    public override void Trigger(GameObject? actor) => SoundPlay.StopMusic();
}

/// <summary>Plays a clip: as looping music, or once as a sound effect at the default volume and pitch.</summary>
public sealed class PlaySoundAtPointAudioEvent(string clip, float volumeScale, bool isMusic) : CutsceneEvent
{
    public string Clip => clip;
    public float VolumeScale => volumeScale;
    public bool IsMusic => isMusic;

    public override void Trigger(GameObject? actor)
    {
        if (isMusic) SoundPlay.PlayMusic(clip, true);
        else SoundPlay.PlaySFX(clip, false, 0f, 1f, 1f, System.Numerics.Vector3.Zero);
    }
}
