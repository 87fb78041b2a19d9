using SoundSynth;

// Writes the game's sound effects and music loops as 16-bit PCM mono WAV files.
//   dotnet run --project tools/SoundSynth [-- OUTPUT_DIR] [--check]
// OUTPUT_DIR defaults to content/audio of the repository this runs in; --check writes nothing and
// fails when a file on disk differs from what the synthesiser makes now.
var check = args.Contains("--check");
var outDir = args.FirstOrDefault(a => !a.StartsWith("--")) ?? FindContentAudio();
if (outDir == null)
{
    Console.Error.WriteLine("content/audio not found; pass the output folder");
    return 2;
}

var differing = 0;
foreach (var (folder, name, make) in Sounds.All())
{
    var track = make();
    var wav = track.ToWav();
    var dir = Path.Combine(outDir, folder);
    var path = Path.Combine(dir, name + ".wav");
    if (check)
    {
        var same = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(wav);
        if (!same) { differing++; Console.WriteLine($"differs: {folder}/{name}.wav"); }
        continue;
    }
    Directory.CreateDirectory(dir);
    var tmp = path + ".tmp";
    File.WriteAllBytes(tmp, wav);
    File.Move(tmp, path, true);
    Console.WriteLine($"{folder}/{name}.wav  {track.Seconds:0.000} s  {wav.Length / 1024.0:0.0} KiB");
}
if (check) Console.WriteLine(differing == 0 ? "all sounds are up to date" : $"{differing} sounds differ");
return differing == 0 ? 0 : 1;

static string? FindContentAudio()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Game.slnx")))
            return Path.Combine(dir.FullName, "content", "audio");
    return null;
}
