/*
 * Checks when SaveCadence asks for a local write or an upload, given elapsed seconds, the change
 * counter and whether an upload is running. The cadence only answers with flags: the caller does
 * the work and reports it through Written or Uploaded. Run plays a caller whose writes succeed and
 * whose uploads are never confirmed; the later tests call Tick themselves to choose other
 * intervals.
 */
using Framework.Storage;

namespace Game.Tests;

/// <summary>The 2 s write and 10 s upload rules, as a pure tick of time and counter (no host, no store, no server).</summary>
public class SaveCadenceTests
{
    private const SaveCadenceStep Write = SaveCadenceStep.WriteLocal;
    private const SaveCadenceStep Upload = SaveCadenceStep.Upload;
    private const SaveCadenceStep Both = SaveCadenceStep.WriteLocal | SaveCadenceStep.Upload;
    private const SaveCadenceStep None = SaveCadenceStep.None;

    /// <summary>Ticks of one second each, with the counter after each tick; the steps asked at each tick.</summary>
    private static SaveCadenceStep[] Run(SaveCadence cadence, params ulong[] versions)
    {
        var steps = new SaveCadenceStep[versions.Length];
        for (var i = 0; i < versions.Length; i++)
        {
            steps[i] = cadence.Tick(1f, versions[i], uploadInFlight: false);
            // Reporting the write stops the next ticks from asking for the same version again.
            if ((steps[i] & Write) != 0) cadence.Written(versions[i]);
        }
        return steps;
    }

    [Fact]
    public void Nothing_is_written_or_uploaded_while_the_counter_stands_still()
    {
        var cadence = new SaveCadence();
        Assert.All(Run(cadence, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0), s => Assert.Equal(None, s));
    }

    [Fact]
    public void A_change_is_written_once_more_than_2_s_passed_and_uploaded_once_more_than_10_s_passed()
    {
        var steps = Run(new SaveCadence(), 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1);
        // The second tick reaches exactly 2 s, which is not enough; the third reaches 3 and
        // writes. In the same way the upload waits for the eleventh tick, not the tenth.
        Assert.Equal(new[] { None, None, Write, None, None, None, None, None, None, None, Upload, None }, steps);
    }

    [Fact]
    public void The_clocks_run_while_nothing_changes_so_the_first_change_after_a_quiet_spell_goes_at_once()
    {
        var cadence = new SaveCadence();
        // Eleven idle ticks put both clocks over their limits, so the change at the twelfth asks
        // for both steps.
        Run(cadence, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        Assert.Equal(Both, cadence.Tick(1f, 1, uploadInFlight: false));
    }

    [Fact]
    public void A_write_restarts_only_the_local_clock()
    {
        var cadence = new SaveCadence();
        var steps = Run(cadence, 1, 1, 1, 2, 2, 2, 3, 3, 3, 3, 3);
        // The writes at ticks 3, 6 and 9 each start a new 3-tick wait, while the upload clock runs
        // on undisturbed to 11.
        Assert.Equal(new[] { None, None, Write, None, None, Write, None, None, Write, None, Upload }, steps);
    }

    [Fact]
    public void No_upload_starts_while_one_is_in_flight_and_the_clock_waits_past_its_interval()
    {
        var cadence = new SaveCadence();
        for (var i = 0; i < 10; i++) cadence.Tick(1f, 0, uploadInFlight: false);
        Assert.Equal(None, cadence.Tick(1f, 1, uploadInFlight: true) & Upload);
        Assert.Equal(None, cadence.Tick(1f, 1, uploadInFlight: true) & Upload);
        // The clock was at exactly 10 s before the flight. That 0.01 s is now enough shows that
        // being held back does not restart the interval.
        Assert.Equal(Upload, cadence.Tick(0.01f, 1, uploadInFlight: false) & Upload);
    }

    [Theory]
    [InlineData(2.0f, false)]
    [InlineData(2.001f, true)]
    public void The_write_waits_for_strictly_more_than_the_interval(float seconds, bool writes)
    {
        var cadence = new SaveCadence();
        Assert.Equal(writes, (cadence.Tick(seconds, 1, false) & Write) != 0);
    }

    [Fact]
    public void An_upload_the_server_took_is_not_repeated_until_the_counter_moves_on()
    {
        var cadence = new SaveCadence();
        Assert.Equal(Upload, cadence.Tick(10.5f, 4, false) & Upload);
        cadence.Uploaded(4);
        // The interval has passed again, but version 4 is confirmed; only version 5 gives a reason
        // to upload.
        Assert.Equal(None, cadence.Tick(10.5f, 4, false) & Upload);
        Assert.Equal(Upload, cadence.Tick(10.5f, 5, false) & Upload);
    }

    [Fact]
    public void An_upload_the_server_did_not_take_is_tried_again_after_another_10_s()
    {
        var cadence = new SaveCadence();
        Assert.Equal(Upload, cadence.Tick(10.5f, 4, false) & Upload);
        // Asking for the upload restarted the clock even though Uploaded was not called: 9.9 s is
        // too short, 9.9 + 0.2 = 10.1 s is enough.
        Assert.Equal(None, cadence.Tick(9.9f, 4, false) & Upload);
        Assert.Equal(Upload, cadence.Tick(0.2f, 4, false) & Upload);
    }
}
