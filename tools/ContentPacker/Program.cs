/*
 * Turns the command line into one packing run and its outcome into an exit code. Main first reads
 * the arguments into locals, then loads the configuration if one is named, hands everything to
 * Packer.Run and prints the result. The code is 0 for success or help, 1 when packing or file
 * access fails and 2 for a bad command line, which also prints the usage.
 */
using System.Globalization;
using Engine.Runtime;
using Framework.Asset;

namespace ContentPacker;

public static class Program
{
    public const string Usage =
        "usage: ContentPacker --content DIR --out DIR [--config FILE] [--platform NAME] [--version X.Y.Z] [--svg-scale F] [--sequential] [--quiet]\n" +
        "  Packs DIR into one zip per bundle plus Version.txt under OUT/<platform> (default platform: android).";

    public static int Main(string[] args)
    {
        // Covers the other threads, since packs may be built in parallel; the next assignment
        // covers this one.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        string? content = null, output = null, configPath = null, version = null, platform = null;
        float scale = 1f;
        bool quiet = false, sequential = false;
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                // Moves i onto the value, so the loop's own step then passes it. When nothing
                // follows, i stays put and the message names the option, as in "--out needs a
                // value".
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--content": content = Next(); break;
                    case "--out": output = Next(); break;
                    case "--config": configPath = Next(); break;
                    case "--platform": platform = Next(); break;
                    case "--version": version = Next(); break;
                    case "--svg-scale":
                        if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out scale) || scale <= 0 || scale > 16)
                            throw new ArgumentException("--svg-scale takes a number above 0 and at most 16");
                        break;
                    case "--sequential": sequential = true; break;
                    case "--quiet": quiet = true; break;
                    case "-h": case "--help": Console.WriteLine(Usage); return 0;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            // Checked only after the loop, so options may come in any order.
            if (content == null || output == null) throw new ArgumentException("--content and --out are required");
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        EngineLog.EchoToConsole = true;
        try
        {
            // Left null without --config, which makes Packer.Run take the built-in configuration.
            AssetBundleConfig? config = null;
            if (configPath != null)
            {
                if (!File.Exists(configPath)) throw new PackException($"the bundle configuration '{configPath}' does not exist");
                config = AssetBundleConfig.FromJson(File.ReadAllText(configPath))
                         ?? throw new PackException($"the bundle configuration '{configPath}' could not be read");
            }
            // Revisions are counted only when no version is forced, because a forced one wins
            // anyway. With 12 revisions, a configured 1.0.5 becomes 1.0.12 before it is compared
            // with the previous version file.
            var result = Packer.Run(new PackerOptions
            {
                ContentFolder = content,
                OutFolder = output,
                Config = config,
                Platform = platform ?? FilePathTools.TargetPlatformName,
                Version = version,
                SvgScale = scale,
                Sequential = sequential,
                ContentRevisions = version == null ? ContentHistory.Revisions(content) : null,
            });
            // Warnings appear even with --quiet and leave the exit code at 0.
            foreach (var w in result.Warnings) Console.Error.WriteLine("ContentPacker: warning: " + w);
            if (!quiet) Console.WriteLine("ContentPacker: " + result.Summary);
            return 0;
        }
        catch (PackException e)
        {
            // One exception can carry the problems of many assets; each gets its own prefixed
            // line.
            foreach (var p in e.Problems) Console.Error.WriteLine("ContentPacker: error: " + p);
            return 1;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("ContentPacker: error: " + e.Message);
            return 1;
        }
        catch (UnauthorizedAccessException e)
        {
            // Needs its own handler because this exception does not derive from IOException.
            Console.Error.WriteLine("ContentPacker: error: " + e.Message);
            return 1;
        }
    }
}
