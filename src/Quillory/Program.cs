using Quillory;
using Quillory.Engine.Hosts.Raylib;

// Hidden: the crash check for atomic saves.
if (args is [SaveLoop.kOption, var saveLoopDir]) return SaveLoop.Run(saveLoopDir);
// Hidden: the crash check for replays.
if (args is [ReplayRecordLoop.kOption, var recordLoopDir, var recordLoopSeed]
    && int.TryParse(recordLoopSeed, System.Globalization.CultureInfo.InvariantCulture, out var rlSeed))
    return ReplayRecordLoop.Run(recordLoopDir, rlSeed);

// Hidden: the shipped font measured and drawn in a real window, in a process of its own.
if (args is [RaylibFontProbe.kOption, var probeRequest, var probeOut]) return RaylibFontProbe.Run(probeRequest, probeOut);

// Hidden: one worker of a simulation spread over processes.
if (args.Length > 0 && args[0] == SimulationJobs.kWorkerOption) return SimulationJobs.RunWorker(args[1..]);

var cl = CommandLine.Parse(args);
if (cl.Error != null)
{
    Console.Error.WriteLine(cl.Error);
    Console.Error.WriteLine(CommandLine.kUsage);
    return 64;
}
if (cl.Help)
{
    Console.WriteLine(CommandLine.kUsage);
    return 0;
}

if (cl.ShowSettings)
{
    GameApp.LoadSettingsOnly(cl.DataDir);
    foreach (var line in GameApp.DescribeSettings()) Console.WriteLine(line);
    return 0;
}

Haptics.LogRequests = cl.LogHaptics;
if (cl.ReplayPath != null && cl.Verify) return ReplayVerify.Run(cl.ReplayPath, Console.Out, Console.Error);
if (cl.SimulateGames > 0)
{
    var progress = new SimulationProgress(cl.SimulateGames);
    var result = GameSimulator.Run(new SimulationOptions
    {
        Games = cl.SimulateGames, Turns = cl.SimulateTurns, Seed = cl.SimulateSeed, Tutorial = cl.SimulateTutorial,
        Jobs = cl.SimulateJobs > 0 ? cl.SimulateJobs : Environment.ProcessorCount,
        RecordDir = cl.RecordDir, ReportDir = cl.ReportDir, Note = progress.Note, Progress = progress.Update,
    });
    progress.Done();
    Console.WriteLine(result);
    if (cl.ReportDir != null) Console.Error.WriteLine("Balance report: " + Path.Combine(Path.GetFullPath(cl.ReportDir), "index.html"));
    return result.InvariantFailures == 0 && result.Errors == 0 ? 0 : 1;
}

// The window opens while the art is drawn on the other cores.
ArtPrewarm.Start();

if (cl.GalleryDir != null)
{
    return RaylibHost.Run(new RaylibHostOptions
    {
        Width = cl.WindowSize?.W ?? 540,
        Height = cl.WindowSize?.H ?? 960,
        OnOpened = () => BoardGallery.Boot(cl.GalleryDir, cl.DataDir),
    });
}

if (cl.DateOverride is { } date) Quillory.Engine.Device.DeviceInfo.DateOverride = date;
if (cl.GameSeedValue is { } gameSeed) NewGameRequest.Ask(gameSeed);
else if (cl.Daily) NewGameRequest.AskDaily();

if (cl.ReplayPath != null) return ReplayWindowRun.Run(cl);

LevelUpAtStart.sEnabled = cl.OpenLevelUp;
CrossPromoMgr.sCommandLineUrl = cl.PromoUrl;
// The level-up test aid opens on the game itself.
InitMgr.sSkipTitle = cl.SkipTitle || cl.OpenLevelUp;
try
{
    int code = RaylibHost.Run(new RaylibHostOptions
    {
        ScreenshotPath = cl.ScreenshotPath,
        Frames = cl.Frames,
        Width = cl.WindowSize?.W ?? 540,
        Height = cl.WindowSize?.H ?? 960,
        // A run at a size of its own (a test, a screenshot) neither restores nor stores the window.
        ReportPlacement = cl.WindowSize == null && cl.ScreenshotPath == null,
        FitToMonitor = cl.WindowSize == null,
        OnOpened = () =>
        {
            StartupTiming.Mark("window opened");
            GameApp.Boot(cl.DataDir);
            WindowPrefs.Attach(restore: cl.WindowSize == null && cl.ScreenshotPath == null);
            StartupTiming.Mark("first scene built");
        },
        OnFrame = StartupTiming.Hook(cl.Timing, cl.Simulate == null ? null : _ => cl.Simulate.OnFrame()),
    });
    StartupTiming.ReportFrames();
    // A script whose awaited state never came ends the run as failed, saying which state it was.
    if (cl.Simulate?.Failure is { } failure)
    {
        Console.Error.WriteLine("--simulate: " + failure);
        return 3;
    }
    return code;
}
catch (Exception e)
{
    // The last turn was saved when it ended, so the next start continues from there; what went
    // wrong goes to the developer log for the report.
    Quillory.Engine.Device.DevLog.Log("Quillory stopped on an error: " + e);
    Console.Error.WriteLine("Quillory stopped on an error; details are in the log in " + Quillory.Engine.Storage.DataDir.Path);
    return 70;
}
