using System.Globalization;
using Engine.Runtime;

namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        AppOptions o;
        try { o = AppOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (o.Help) { Console.WriteLine(AppOptions.Usage); return 0; }
        if (o.ValidateContent) return ValidateContent();
        EngineLog.EchoToConsole = true;
        return o.Headless ? RunHeadless(o) : RunWindow(o);
    }

    /// <summary>Loads every registered table from the content, headless, and reports the outcome.</summary>
    private static int ValidateContent()
    {
        using var host = new HeadlessHost();
        var result = Framework.Tables.TableValidator.Run();
        foreach (var e in result.Errors) Console.WriteLine(e);
        Console.WriteLine(result.Summary);
        host.Quit();
        return result.Errors.Count == 0 ? 0 : 1;
    }

    /// <summary>The preference store (and the save in it) lives in the data folder; the orderly quit waits for its writer.</summary>
    private static void OpenPreferences()
    {
        if (!Engine.Platform.PlayerPrefs.OpenDefault())
            Console.Error.WriteLine("the preference store could not be opened; this run keeps its preferences in memory only");
    }

    private static int RunHeadless(AppOptions o)
    {
        if (o.Screenshot != null) { Console.Error.WriteLine("--screenshot needs a window"); return 2; }
        using var host = new HeadlessHost();
        OpenPreferences();
        Game.GameBoot.Start();
        var frames = o.Frames > 0 ? o.Frames : 300;
        for (var i = 0; i < frames && !host.World.IsQuitting; i++) host.Frame();
        host.Quit();
        Console.WriteLine($"headless run finished after {Time.frameCount} frames");
        return 0;
    }

    private static int RunWindow(AppOptions o)
    {
        WindowHost host;
        try { host = new WindowHost(o.Width, o.Height); }
        catch (Exception e)
        {
            Console.Error.WriteLine($"could not open the window: {e.Message}");
            return 3;
        }
        using (host)
        {
            OpenPreferences();
            Game.GameBoot.Start();
            var failed = false;
            host.AfterFrame = frame =>
            {
                if (o.Screenshot != null && o.Frames > 0 && frame == o.Frames)
                {
                    var colours = host.Window.SaveScreenshot(o.Screenshot);
                    Console.WriteLine($"screenshot saved to {o.Screenshot} ({colours} colours sampled)");
                    if (colours < 2) { Console.Error.WriteLine("the screenshot is blank"); failed = true; }
                }
            };
            host.Run(o.Frames);
            if (o.Screenshot != null && o.Frames <= 0)
            {
                var colours = host.Window.SaveScreenshot(o.Screenshot);
                if (colours < 2) failed = true;
            }
            return failed ? 4 : 0;
        }
    }
}

public sealed class AppOptions
{
    public bool Headless, Help, ValidateContent;
    public int Frames;
    public string? Screenshot, Script, Scene;
    public int Width = 540, Height = 960;

    public const string Usage = "usage: WordHome [--headless] [--frames N] [--screenshot FILE] [--script FILE] [--scene NAME] [--size WxH] [--validate-content]";

    public static AppOptions Parse(string[] args)
    {
        var o = new AppOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--headless": o.Headless = true; break;
                case "--validate-content": o.ValidateContent = true; break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Frames) || o.Frames < 0)
                        throw new ArgumentException("--frames takes a whole number");
                    break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--script": o.Script = Next(); break;
                case "--scene": o.Scene = Next(); break;
                case "--size":
                    var parts = Next().Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out o.Width) || !int.TryParse(parts[1], out o.Height) || o.Width < 90 || o.Height < 160)
                        throw new ArgumentException("--size takes WIDTHxHEIGHT");
                    break;
                case "-h": case "--help": o.Help = true; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        return o;
    }
}
