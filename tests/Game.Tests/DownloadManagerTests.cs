/*
 * Checks the ProgressInfo record by itself, then DownloadManager's single downloads and batch
 * copies with real files in a temporary folder. Each download test has its own in-process server,
 * started in InitializeAsync and stopped in DisposeAsync, and Serve places files for it to hand
 * out. Single downloads are step functions that mostly go through Run, which steps the host's
 * frames until they end; batches start themselves and are awaited with StepUntil. A download
 * reports its outcome through the progress record's curIndexDone, while the completion callback
 * runs on success and failure alike.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Content;
using Framework.Asset;
using Server;

namespace Game.Tests;

/// <summary>The progress record.</summary>
public class DownloadProgressInfoTests
{
    /// <summary>
    /// With a total of 0 or less the progress reads 1 whatever curProgress holds. Otherwise it is
    /// curProgress with a floor: 0.01 reads as 0.03, and 0.5 stays 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 1f)]
    [InlineData(3, 0.01f, 0.03f)]
    [InlineData(3, 0.5f, 0.5f)]
    [InlineData(-1, 0.2f, 1f)]
    public void Progress_is_one_without_files_and_never_below_three_percent(int total, float current, float expected)
        => Assert.Equal(expected, new ProgressInfo { totalCount = total, curProgress = current }.progress);

    [Fact]
    public void Moving_to_another_file_clears_its_done_flag_and_reset_keeps_the_start_index()
    {
        var p = new ProgressInfo { curIndexDone = true, startIndex = 4, totalCount = 3, start = true, sucess = true, curProgress = 0.7f };
        // Setting the index it already has is no move, so the flag survives; only the change to 1
        // below clears it.
        p.curIndex = 0;
        Assert.True(p.curIndexDone);
        p.curIndex = 1;
        Assert.False(p.curIndexDone);
        p.curIndexDone = true;
        p.Reset();
        // In the order of the tuple, startIndex is the one value that keeps what was set, 4; the
        // others are back to false or zero.
        Assert.Equal((false, false, false, 0, 0, 0f, 4, false), (p.start, p.sucess, p.fail, p.totalCount, p.curIndex, p.curProgress, p.startIndex, p.curIndexDone));
    }
}

/// <summary>File downloads and batch copies against the in-process content server.</summary>
public class DownloadManagerTests : PackFolderTest, IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run, which the test framework does before the test method;
    /// Url must not be read earlier, for example in a constructor.
    /// </summary>
    private LocalServer? _server;
    private string ServerFolder => Path.Combine(Temp, "served");
    private string Url => _server!.ContentUrl;
    private string Dest => Path.Combine(Temp, "dest");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(ServerFolder);
        // Port 0 lets the system choose a free port, so tests do not collide; the real address is
        // known only from ContentUrl.
        _server = await LocalServer.StartAsync(new LocalServerOptions { Port = 0, ContentFolder = ServerFolder });
    }

    public async Task DisposeAsync()
    {
        if (_server != null) await _server.DisposeAsync();
    }

    /// <summary>
    /// A name may hold folders, as in "maps/chapter2". The parent is created first because
    /// WriteAllBytes does not create it.
    /// </summary>
    private void Serve(string name, byte[] bytes)
    {
        var f = Path.Combine(ServerFolder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.WriteAllBytes(f, bytes);
    }

    /// <summary>Runs a step function on the download manager until it ends (frames stepped; the server answers on its own threads).</summary>
    private void Run(IEnumerator routine, float frameSeconds = 1f / 30)
    {
        var c = DownloadManager.Instance.StartCoroutine(routine);
        // The cap turns a hang into a failed assertion. At the default step 3000 frames are 100
        // seconds of game time, so a download that gets no data meets its own limit of 30 seconds
        // first.
        for (var i = 0; i < 3000 && !c.IsDone; i++)
        {
            Host.Frame(1, frameSeconds);
            // After the first eleven frames each one sleeps a millisecond; otherwise the frames
            // could run out before the server's threads had answered.
            if (i > 10) Thread.Sleep(1);
        }
        Assert.True(c.IsDone, "the download did not end");
    }

    [Fact]
    public void A_file_lands_in_its_sub_folder_replacing_the_old_one_with_its_progress_recorded()
    {
        // The cast wraps at 256, so the content repeats 0 to 255 and a lost or shifted piece would
        // show in the comparison.
        var bytes = Enumerable.Range(0, 300_000).Select(i => (byte)i).ToArray();
        Serve("maps/chapter2", bytes);
        Directory.CreateDirectory(Path.Combine(Dest, "maps"));
        File.WriteAllText(Path.Combine(Dest, "maps", "chapter2"), "old");
        var progress = new ProgressInfo { totalCount = 1 };
        var completed = 0;
        Run(DownloadManager.DownLoadFile("maps/chapter2", Url + "/maps/chapter2", Dest, progress, () => completed++, TestPacks.Md5(bytes)));
        Assert.Equal(1, completed);
        Assert.True(progress.curIndexDone);
        Assert.Equal(1f, progress.curProgress);
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(Dest, "maps", "chapter2")));
        Assert.Single(Directory.GetFiles(Path.Combine(Dest, "maps"))); // no temporary file left
        Assert.Contains("[I]> DownLoadFile: complete copy:maps/chapter2", Lines(Engine.Runtime.LogType.Info));
    }

    [Fact]
    public void An_http_error_fails_the_file_once_and_keeps_the_old_one()
    {
        Directory.CreateDirectory(Dest);
        File.WriteAllText(Path.Combine(Dest, "table"), "old");
        // Starts as true so that the check below proves the failure clears the flag, not merely
        // that it was never set.
        var progress = new ProgressInfo { curIndexDone = true };
        var completed = 0;
        Run(DownloadManager.DownLoadFile("table", Url + "/table", Dest, progress, () => completed++));
        Assert.Equal(1, completed);
        Assert.False(progress.curIndexDone);
        Assert.Equal("old", File.ReadAllText(Path.Combine(Dest, "table")));
        Assert.Contains(Errors, e => e.StartsWith("[E]> DownLoadFile: copy error:HTTP/1.1 404"));
    }

    [Fact]
    public void A_download_that_does_not_match_its_hash_is_refused_and_the_old_pack_stays()
    {
        // The hash passed below is that of these bytes, while the server hands out others, so the
        // transfer itself succeeds and only the comparison can fail.
        var good = Encoding.UTF8.GetBytes("the pack as the version file describes it");
        Serve("table", Encoding.UTF8.GetBytes("a corrupted pack"));
        Directory.CreateDirectory(Dest);
        File.WriteAllText(Path.Combine(Dest, "table"), "old pack");
        var progress = new ProgressInfo();
        var completed = 0;
        Run(DownloadManager.DownLoadFile("table", Url + "/table", Dest, progress, () => completed++, TestPacks.Md5(good)));
        Assert.Equal(1, completed);
        Assert.False(progress.curIndexDone);
        Assert.Equal("old pack", File.ReadAllText(Path.Combine(Dest, "table")));
        // The old pack is the only file in the folder, so the refused download has left no
        // temporary file behind.
        Assert.Equal(new[] { Path.Combine(Dest, "table") }, Directory.GetFiles(Dest));
        Assert.Contains(Errors, e => e.Contains("does not match its hash"));
    }

    [Theory]
    [InlineData("http://example.com/content/table", "table")]
    [InlineData("ftp://127.0.0.1/table", "table")]
    [InlineData("LOCAL", "../outside")]
    [InlineData("LOCAL", "/etc/passwd")]
    public void Unsafe_addresses_and_file_names_are_refused_before_anything_is_fetched(string url, string fileName)
    {
        Serve("table", new byte[] { 1 });
        // LOCAL stands for the running server's address, which inline data cannot hold because the
        // port is chosen at run time. With a good address in those rows, only the file name can
        // cause the refusal.
        if (url == "LOCAL") url = Url + "/table";
        var progress = new ProgressInfo { curIndexDone = true };
        var completed = 0;
        // Calling the function runs nothing yet; its body starts with the first MoveNext. A false
        // there means that it ended without a single yield, so it never waited for a request.
        var routine = DownloadManager.DownLoadFile(fileName, url, Dest, progress, () => completed++);
        Assert.False(routine.MoveNext()); // ends at once
        Assert.Equal(1, completed);
        Assert.False(progress.curIndexDone);
        // Refusal comes before the target folder is created, so a refused call leaves no trace on
        // disk.
        Assert.False(Directory.Exists(Dest));
        Assert.False(File.Exists(Path.Combine(Temp, "outside")));
        Assert.Contains(Errors, e => e.StartsWith("[E]> DownLoadFile: copy error:refused"));
    }

    [Fact]
    public void A_download_that_receives_nothing_for_thirty_seconds_fails()
    {
        // a peer that answers with headers and then sends nothing
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        using var cts = new CancellationTokenSource();
        // Runs beside the test because the frames below must go on while this side waits for the
        // connection.
        var peer = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync(cts.Token);
            var s = client.GetStream();
            var buf = new byte[4096];
            _ = await s.ReadAsync(buf, cts.Token);
            // Promises 1000 bytes and sends two, so the download has begun but still waits for 998
            // more.
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\nab"), cts.Token);
            // Keeps the connection open; closing it would end the download with a different error
            // before the time limit.
            await Task.Delay(Timeout.Infinite, cts.Token);
        });
        try
        {
            var progress = new ProgressInfo();
            var completed = 0;
            var c = DownloadManager.Instance.StartCoroutine(
                DownloadManager.DownLoadFile("table", $"http://127.0.0.1:{port}/table", Dest, progress, () => completed++));
            // let the two bytes arrive, then let the game's time pass in steps of one second without waiting for it
            // for real (the frames are not held for the download in flight)
            Assert.True(StepUntil(() => progress.curProgress > 0));
            // Must follow the arrival of the first bytes: from here game time runs ahead of real
            // time, and the limit could pass before the peer had answered.
            Host.Pacing = Engine.Runtime.HeadlessPacing.Caller;
            // 29 steps of one second stay below the limit of 30, so the download must still be
            // running; the two frames after them carry it past.
            for (var i = 0; i < 29; i++) Host.Frame(1, 1f);
            Assert.False(c.IsDone);
            Host.Frame(2, 1f);
            Assert.True(c.IsDone);
            Assert.Equal(1, completed);
            Assert.False(progress.curIndexDone);
            Assert.False(File.Exists(Path.Combine(Dest, "table")));
            Assert.Contains("[E]> DownLoadFile: copy error:no data for 30 s", Errors);
        }
        finally
        {
            // Runs even when an assertion fails, so neither the waiting peer nor the open port
            // outlives the test.
            cts.Cancel();
            listener.Stop();
            // the peer ends with the cancellation; it is not waited for
        }
    }

    [Fact]
    public void Bundles_download_one_after_another_with_one_progress_record_and_the_cache_reads_them_afterwards()
    {
        // the content server holds a newer set: a changed table pack and a new map pack
        var served = TestPacks.Write(ServerFolder, new[]
        {
            new TestPack("table", ("Table/Task.txt", "patched task")),
            new TestPack("maps/room1", ("Maps/Room1/Sofa.txt", "sofa")),
        }, version: "1.0.1");
        Ship(new TestPack("table", ("Table/Task.txt", "shipped task")));
        Boot();
        // Loading the shipped text first puts the old pack into use, so the last checks show that
        // it is really replaced and not just read for the first time.
        Assert.Equal("shipped task", Res.LoadResource<TextAsset>("Table/Task")!.text);

        var names = served.GetAllBundles();
        var progress = new ProgressInfo { totalCount = names.Count, start = true };
        var doneFlags = new List<bool>();
        IEnumerator Patch()
        {
            for (var i = 0; i < names.Count; i++)
            {
                // Moving to the next index clears the flag of the file before, so the value stored
                // after the download belongs to this file alone.
                progress.curIndex = i;
                yield return DownloadManager.DownLoadFile(names[i], Url + "/" + names[i], Downloads, progress, null,
                    served.GetAssetBundleInfo(names[i]).HashString);
                doneFlags.Add(progress.curIndexDone);
            }
            // The version file comes last, since it describes packs that must already be in the
            // folder. The index is not moved for it and stays at 1, the last of the two bundles.
            yield return DownloadManager.DownLoadFile(AssetBundleVersionInfo.FileName, Url + "/" + AssetBundleVersionInfo.FileName, Downloads, progress, null);
            // Reflects the version file only, because a failed download clears the flag; the
            // results of the bundles are kept in doneFlags.
            progress.sucess = progress.curIndexDone;
        }
        Run(Patch());
        Assert.Equal(new[] { true, true }, doneFlags);
        Assert.True(progress.sucess);
        Assert.Equal(1, progress.curIndex);

        // after new bundles arrive the cache forgets its bundles and reads the new ones
        AssetBundleManager.Instance.ReadLocalVersionFiles();
        // The new version data is read first and the loaded bundles are dropped after it, so the
        // loads below open the downloaded packs.
        Cache.UnloadAll(true);
        Assert.Equal("1.0.1", AssetBundleManager.Instance.versionInfo!.Version);
        Assert.Equal("patched task", Res.LoadResource<TextAsset>("Table/Task")!.text);
        Assert.Equal("sofa", Res.LoadResource<TextAsset>("Maps/Room1/Sofa")!.text);
    }

    [Fact]
    public void A_batch_copy_empties_the_folder_fetches_every_file_at_once_and_completes_once()
    {
        var shipped = Ship(new TestPack("table", ("Table/Task.txt", "t")), new TestPack("ui/common", ("ui/common/x.txt", "x")));
        Directory.CreateDirectory(Path.Combine(Downloads, "old"));
        File.WriteAllText(Path.Combine(Downloads, "old", "stale"), "s");
        var names = shipped.GetAllBundles().Append(AssetBundleVersionInfo.FileName).ToList();
        var completed = 0;
        // The source here is a local folder, whereas the next test passes a server address; the
        // same call takes both.
        DownloadManager.DownloadBatchFiles(Shipped, Downloads, names, () => completed++, n => shipped.GetAssetBundleInfo(n).HashString);
        Assert.True(StepUntil(() => completed > 0));
        // Five more frames give a second completion the chance to show itself before the count is
        // checked.
        Step(5);
        Assert.Equal(1, completed);
        Assert.False(Directory.Exists(Path.Combine(Downloads, "old")));
        foreach (var n in names) Assert.Equal(File.ReadAllBytes(Path.Combine(Shipped, n)), File.ReadAllBytes(Path.Combine(Downloads, n)));
    }

    [Fact]
    public void A_batch_from_the_server_whose_file_fails_still_completes_once_with_the_file_missing()
    {
        Serve("table", new byte[] { 1, 2, 3 });
        Directory.CreateDirectory(Dest);
        File.WriteAllText(Path.Combine(Dest, "left-over"), "x");
        var completed = 0;
        DownloadManager.DownloadBatchFiles(Url, Dest, new List<string> { "table", "missing" }, () => completed++);
        Assert.True(StepUntil(() => completed > 0));
        Step(5);
        Assert.Equal(1, completed);
        // One comparison covers three outcomes: the good file arrived, the failed one left
        // nothing, and the earlier left-over was removed.
        Assert.Equal(new[] { Path.Combine(Dest, "table") }, Directory.GetFiles(Dest));

        var empty = 0;
        DownloadManager.DownloadBatchFiles(Url, Dest, new List<string>(), () => empty++);
        // An empty list completes inside the call itself, as no frame is stepped before this
        // check.
        Assert.Equal(1, empty);
    }
}
