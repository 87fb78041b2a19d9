namespace Framework.Storage;

/// <summary>What one tick of the save cadence asks for.</summary>
[Flags]
public enum SaveCadenceStep
{
    None = 0,

    /// <summary>Write the document to the preference store.</summary>
    WriteLocal = 1,

    /// <summary>Upload the document.</summary>
    Upload = 2,
}

/// <summary>
/// When the save is written and uploaded, from time and the change counter alone: each tick adds the time step to two
/// clocks; once the local clock is past <see cref="LocalInterval"/> (2 s) and the counter is past the last written
/// value, the document is written and that clock starts again; once the remote clock is past
/// <see cref="RemoteInterval"/> (10 s), the counter is past the last uploaded value and no upload is in flight, an
/// upload starts and that clock starts again. A clock keeps running while nothing changes, so the first change after
/// a quiet spell is saved on the next tick.
/// </summary>
public sealed class SaveCadence
{
    public const float DefaultLocalInterval = 2f;
    public const float DefaultRemoteInterval = 10f;

    private float _localClock;
    private float _remoteClock;

    public SaveCadence(float localInterval = DefaultLocalInterval, float remoteInterval = DefaultRemoteInterval)
    {
        LocalInterval = localInterval;
        RemoteInterval = remoteInterval;
    }

    public float LocalInterval { get; }
    public float RemoteInterval { get; }

    /// <summary>The counter value of the last write to the preference store.</summary>
    public ulong LastWrittenVersion { get; private set; }

    /// <summary>The counter value of the last upload the server took.</summary>
    public ulong LastUploadedVersion { get; private set; }

    /// <summary>One frame: <paramref name="deltaTime"/> seconds passed and the counter stands at <paramref name="version"/>.</summary>
    public SaveCadenceStep Tick(float deltaTime, ulong version, bool uploadInFlight)
    {
        var step = SaveCadenceStep.None;
        _localClock += deltaTime;
        if (_localClock > LocalInterval && version > LastWrittenVersion)
        {
            _localClock = 0;
            step |= SaveCadenceStep.WriteLocal;
        }
        _remoteClock += deltaTime;
        if (_remoteClock > RemoteInterval && version > LastUploadedVersion && !uploadInFlight)
        {
            _remoteClock = 0;
            step |= SaveCadenceStep.Upload;
        }
        return step;
    }

    /// <summary>Whether the counter moved since the last write.</summary>
    public bool HasUnwritten(ulong version) => version != LastWrittenVersion;

    /// <summary>The document of counter value <paramref name="version"/> is in the preference store.</summary>
    public void Written(ulong version) => LastWrittenVersion = version;

    /// <summary>The server took the upload of counter value <paramref name="version"/>.</summary>
    public void Uploaded(ulong version) => LastUploadedVersion = version;
}
