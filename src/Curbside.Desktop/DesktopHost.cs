using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Game.Replays;
using Curbside.Game.Ride;
using Curbside.Game.Scenes;
using Curbside.Launch;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Curbside.Desktop;

/// <summary>
/// The window: runs one engine frame per displayed frame, turns devices into the input snapshot, draws the scene
/// and the widgets, plays the sounds. It holds no game rule.
/// </summary>
public sealed class DesktopHost(HostOptions options, StartupPhases? phases = null) : IInputSource, IFrameDrawer
{
    public const string Title = "Curbside";
    public const int StartWidth = 1280;
    public const int StartHeight = 720;

    private readonly RaylibInput _input = new();
    private SceneRenderer _scene = null!;
    private UiRenderer _ui = null!;
    private AudioPlayer _audio = null!;
    private long _frame;
    private Scene? _announced;
    private RenderTexture2D _target;
    private RenderTexture2D _frameTarget;
    private (int, int, int, int) _framedSaid;
    private bool _screenshotDone;
    private bool _screenshotTried;

    private FontAtlas? _fontAtlas;

    /// <summary>Plays the game on <paramref name="folder"/>, which this process has locked; a <paramref name="fresh"/>
    /// folder made for this run alone is removed at the end.</summary>
    public int Run(string folder, string? fresh = null)
    {
        ReplayFile? replay = null;
        if (options.Replay is { } replayPath)
        {
            try
            {
                replay = ReplayFile.Read(replayPath, ReplayLibrary.GameVersion);
            }
            catch (ReplayRefusedException e)
            {
                Console.Error.WriteLine($"{HostOptions.ProgramName}: {CommandLine.Quote(replayPath)} is refused: {e.Message}");
                if (fresh is not null) RemoveFresh(fresh);
                return 2;
            }
        }
        _fontAtlas = FontAtlas.Start(FontLocator.Find());
        using var runtime = new Runtime(new RuntimeOptions
        {
            DataFolder = folder,
            Seed = replay?.Start.Seed ?? options.Seed ?? Environment.TickCount,
            LogToConsole = true,
        });
        GameScenes.RegisterAll(runtime.Scenes);
        runtime.Graphics.Settings.StartMode = options.Fullscreen ? true : options.Windowed ? false : null;
        phases?.Mark("runtime");
        if (options.Autopilot) runtime.Services.Set(new AutopilotRequest { Attract = true });
        if (options.Traffic is { } traffic) runtime.Services.Set(new Game.Traffic.TrafficRequest { Density = traffic });
        var keysPilot = options.KeysPilot && replay is null ? KeysPilot.Install(runtime) : null;
        // Every ride in the window is recorded, to be played again; a replay being watched is not.
        if (replay is null) ReplayRecorder.Install(runtime, ReplayLibrary.GameVersion, () => Drivers.Of(runtime));
        else _replay = new ReplayPlayer(runtime, replay);
        var scene = replay?.Start.Scene ?? options.Scene ?? (options.Autopilot ? GameScenes.Attract : GameScenes.Default);
        if (!runtime.Scenes.Exists(scene))
        {
            Console.Error.WriteLine($"{HostOptions.ProgramName}: {ProgramInfo.NoSuchScene(scene, runtime.Scenes.GameNames)}");
            return 2;
        }

        // The scene is built on a worker while this thread opens the window, loads the font and the sound device:
        // none of those touch the runtime, and each side takes about half of the start-up. Log lines of this thread
        // wait for the build, the log being the runtime's.
        var building = Task.Run(() => runtime.Scenes.LoadNow(scene));
        try
        {
            bool opened;
            try
            {
                opened = OpenDevices(StartWidth, StartHeight, audio: !options.NoAudio);
            }
            finally
            {
                building.GetAwaiter().GetResult();
            }
            if (!opened)
            {
                Console.Error.WriteLine("curbside: the game window could not be opened (no usable display or OpenGL 3.3 driver).");
                return 3;
            }
            phases?.Mark("scene_wait");
            if (!options.NoAudio && !_audio.Ready) runtime.Log.Info("no sound device, audio off");
            runtime.Log.Info($"Window {GetScreenWidth()}x{GetScreenHeight()}, font {_ui.FontName}, audio {(_audio.Ready ? "on" : "off")}");
            // Quick clicks are read from the button events when the library lets us; otherwise from its level.
            if (!MouseButtonEvents.Install()) runtime.Log.Info("mouse clicks read once a frame: " + MouseButtonEvents.Problem);
            using var signals = new ExitSignals(runtime.App.Quit);

            runtime.InputSource = _replay is not null ? new Watching(this, _replay) : keysPilot is null ? this : keysPilot.Over(this);
            runtime.Drawer = this;
            if (options.Photo is { } photos) return Photos(runtime, photos);
            return options.Bench ? Benchmark(runtime) : Loop(runtime);
        }
        finally
        {
            runtime.Shutdown();
            CloseDevices();
            if (fresh is not null) RemoveFresh(fresh);
        }
    }

    // The photo set: each viewpoint's scene loaded and settled, then one frame of the 3D view (no widgets) written.
    private int Photos(Runtime runtime, int count)
    {
        var folder = Path.Combine(runtime.Options.DataFolder ?? Directory.GetCurrentDirectory(), "photos");
        var written = 0;
        var spots = Game.Scenes.PhotoSpots.All;
        for (var i = 0; i < Math.Min(count, spots.Length) && !runtime.App.QuitRequested; i++)
        {
            var spot = spots[i];
            if (runtime.Scene.Name != spot.Scene) runtime.Scenes.LoadNow(spot.Scene);
            // Two seconds for the truck to settle and the loading cover to go.
            for (var f = 0; f < 120 && !runtime.App.QuitRequested; f++) runtime.StepFrame();
            Game.Scenes.PhotoSpots.Place(runtime.Scene, spot);
            runtime.StepFrame();
            var file = Path.Combine(folder, $"{i + 1:00}-{spot.Name}.png");
            _photoFile = file;
            runtime.StepFrame();
            if (_photoFile is null && File.Exists(file))
            {
                Console.WriteLine(file);
                written++;
            }
            _photoFile = null;
        }
        if (count > spots.Length) Console.Error.WriteLine($"curbside: there are {spots.Length} viewpoints; wrote those");
        return written == Math.Min(count, spots.Length) ? 0 : 1;
    }

    private string? _photoFile;

    private static void RemoveFresh(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>A second copy: a small window with one dialog saying the folder is taken, then exit code 1. Nothing of
    /// the folder is read or written.</summary>
    public int RunAlreadyRunning(string folder)
    {
        _fontAtlas = FontAtlas.Start(FontLocator.Find());
        using var runtime = new Runtime(new RuntimeOptions { LogToConsole = false });
        runtime.Scenes.Register(AlreadyRunningScene.Name, s => AlreadyRunningScene.Build(s, folder));
        runtime.Scenes.LoadNow(AlreadyRunningScene.Name);
        try
        {
            if (!OpenDevices(DialogWidth, DialogHeight, audio: false)) return 1;
            using var signals = new ExitSignals(runtime.App.Quit);
            runtime.InputSource = this;
            runtime.Drawer = this;
            Loop(runtime);
            return 1;
        }
        finally
        {
            CloseDevices();
        }
    }

    private const int DialogWidth = 860;
    private const int DialogHeight = 420;

    private void CloseDevices()
    {
        _audio?.Dispose();
        _ui?.Dispose();
        _scene?.Dispose();
        if (_target.Id != 0) UnloadRenderTexture(_target);
        if (_frameTarget.Id != 0) UnloadRenderTexture(_frameTarget);
        if (IsWindowReady()) CloseWindow();
    }

    // The window, the shader, the font and the sound device, in that order.
    private bool OpenDevices(int width, int height, bool audio)
    {
        var glLog = Environment.GetEnvironmentVariable("CURBSIDE_GL_LOG") is null ? TraceLogLevel.Warning : TraceLogLevel.Info;
        SetTraceLogLevel(glLog);
        var flags = ConfigFlags.ResizableWindow;
        if (!options.Bench) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(width, height, Title);
        phases?.Mark("window");
        if (!IsWindowReady()) return false;
        SetWindowMinSize(640, 360);
        SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        SetTargetFPS(options.Bench ? 0 : 60);
        if (options.Fullscreen) ToggleBorderlessWindowed();
        SetIcon();
        _scene = new SceneRenderer();
        phases?.Mark("renderer");
        _ui = new UiRenderer(_fontAtlas!);
        phases?.Mark("font");
        _audio = new AudioPlayer(audio, glLog);
        phases?.Mark("audio");
        return true;
    }

    private static void SetIcon()
    {
        var image = Icon.Draw(64);
        SetWindowIcon(image);
        UnloadImage(image);
    }

    private int Loop(Runtime runtime)
    {
        while (!runtime.App.QuitRequested)
        {
            // The close button is seen for one frame; a ride with a passenger aboard asks first.
            if (WindowShouldClose() && runtime.App.CloseRequested()) break;
            runtime.StepFrame();
            if (_frame == 1 && phases is not null)
            {
                phases.Mark("first_frame");
                Console.WriteLine(phases.Line);
            }
            // Each scene says when its first frame is drawn (window tests wait for it).
            if (runtime.Scene != _announced)
            {
                _announced = runtime.Scene;
                runtime.Log.Info($"Scene {runtime.Scene.Name} running");
            }
            if (options.Frames is { } n && _frame >= n) break;
            if (_replay is { Done: true } played)
            {
                var r = played.Result;
                var first = r.FirstMismatchSeconds < 0 ? "none" : r.FirstMismatchSeconds.ToString("0.00", CultureInfo.InvariantCulture);
                Console.WriteLine($"replay_ok={(r.Ok ? "true" : "false")} frames={r.Frames} mismatches={r.Mismatches} first_mismatch_s={first}");
                break;
            }
        }
        if (options.Screenshot is { } file && !_screenshotDone)
        {
            Console.Error.WriteLine(_screenshotTried
                ? $"curbside: could not write the screenshot to {file}"
                : "curbside: the window closed before the screenshot frame");
            return 1;
        }
        return 0;
    }

    /// <summary>The last frame was hidden under an opaque cover (a scene's loading screen).</summary>
    private bool Covered { get; set; }

    /// <summary>CPU time of the last frame's widget drawing.</summary>
    public double UiMilliseconds { get; private set; }

    public void Capture(InputState state)
    {
        _input.Capture(state);
        var altEnter = (IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt)) && IsKeyPressed(KeyboardKey.Enter);
        if (IsKeyPressed(KeyboardKey.F11) || altEnter)
        {
            ToggleBorderlessWindowed();
            // The game keeps the player's choice for the next start.
            _keyToggled = IsWindowState(ConfigFlags.BorderlessWindowMode);
        }
        if (IsKeyPressed(KeyboardKey.F12)) _snapshotWanted = true;
    }

    private bool? _keyToggled;

    private ReplayPlayer? _replay;

    // Watching a replay: the window's own keys (full screen, the screenshot) still work; the game gets the recording.
    private sealed class Watching(IInputSource devices, ReplayPlayer replay) : IInputSource
    {
        public void Capture(InputState state)
        {
            devices.Capture(state);
            replay.Capture(state);
        }
    }

    // F12: a picture of the window into the data folder's screenshots.
    private bool _snapshotWanted;

    // A render texture of the size asked, made again only when the size changes.
    private static RenderTexture2D Sized(RenderTexture2D target, int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return target;
        if (target.Id != 0) UnloadRenderTexture(target);
        target = LoadRenderTexture(width, height);
        SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return target;
    }

    // The largest rectangle of the frame's shape that the window holds, centred (bars on two sides otherwise).
    private static Rectangle Letterbox(int fw, int fh, int w, int h)
    {
        var k = MathF.Min(w / (float)fw, h / (float)fh);
        var (dw, dh) = (fw * k, fh * k);
        return new Rectangle((w - dw) * 0.5f, (h - dh) * 0.5f, dw, dh);
    }

    public void Draw(Runtime runtime)
    {
        _frame++;
        var w = GetScreenWidth();
        var h = GetScreenHeight();
        var settings = runtime.Graphics.Settings;
        if (settings.FullscreenRequested)
        {
            settings.FullscreenRequested = false;
            if (!options.Windowed && !IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
        }
        if (settings.FullscreenWanted is { } wanted)
        {
            settings.FullscreenWanted = null;
            if (wanted != IsWindowState(ConfigFlags.BorderlessWindowMode) && !(wanted && options.Windowed)) ToggleBorderlessWindowed();
        }
        ApplyWindowWishes(settings);
        var monitor = GetCurrentMonitor();
        settings.MonitorSize = (GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        // Fullscreen at a smaller size: the game draws a frame of that size, scaled up to the screen.
        var (fw, fh) = (w, h);
        var (sw, sh) = settings.FullscreenSize;
        if (IsWindowState(ConfigFlags.BorderlessWindowMode) && sw > 0 && sh > 0 && sw <= w && sh <= h && (sw, sh) != (w, h))
            (fw, fh) = (sw, sh);
        var framed = (fw, fh) != (w, h);
        var shown = Letterbox(fw, fh, w, h);
        if (framed && (fw, fh, w, h) != _framedSaid)
        {
            _framedSaid = (fw, fh, w, h);
            Console.WriteLine($"curbside: fullscreen drawn at {fw}x{fh}, scaled up to {w}x{h}");
        }
        // On the Replays screen the replay's own game is drawn, its HUD if asked, and this scene's controls over it.
        var watching = Viewer(runtime);
        var world = watching?.Watched ?? runtime;
        var view = watching?.ViewCamera;
        BeginDrawing();
        var (rw, rh) = (settings.RenderWidth, settings.RenderHeight);
        if (rw <= 0) (rw, rh) = (fw, fh);
        // The quality preset may draw the 3D view at a fraction of its size.
        (rw, rh) = (Math.Max(1, (int)(rw * settings.RenderScale)), Math.Max(1, (int)(rh * settings.RenderScale)));
        var offscreen = rw != fw || rh != fh;
        if (offscreen)
        {
            // The 3D view at the asked resolution, stretched to the frame; the widgets stay sharp.
            _target = Sized(_target, rw, rh);
            BeginTextureMode(_target);
            _scene.Draw(world, rw, rh, view);
            EndTextureMode();
        }
        if (framed)
        {
            _frameTarget = Sized(_frameTarget, fw, fh);
            BeginTextureMode(_frameTarget);
            ClearBackground(Raylib_cs.Color.Black);
        }
        if (offscreen) DrawTexturePro(_target.Texture, new Rectangle(0, 0, rw, -rh), new Rectangle(0, 0, fw, fh), Vector2.Zero, 0f, Raylib_cs.Color.White);
        else _scene.Draw(world, fw, fh, view);
        if (!framed && _photoFile is { } photo && WriteScreenshot(photo, runtime)) _photoFile = null;
        var ui0 = Stopwatch.GetTimestamp();
        var covered = false;
        if (watching is { HudShown: true })
        {
            _ui.Draw(world.Ui, fw, fh);
            covered = _ui.Covered;
        }
        _ui.Draw(runtime.Ui, fw, fh);
        Covered = covered || _ui.Covered;
        UiMilliseconds = Stopwatch.GetElapsedTime(ui0).TotalMilliseconds;
        if (framed)
        {
            EndTextureMode();
            ClearBackground(Raylib_cs.Color.Black);
            DrawTexturePro(_frameTarget.Texture, new Rectangle(0, 0, fw, -fh), shown, Vector2.Zero, 0f, Raylib_cs.Color.White);
            if (_photoFile is { } framedPhoto && WriteScreenshot(framedPhoto, runtime)) _photoFile = null;
        }
        // The next frame's pointer is read in the frame's pixels.
        _input.Frame = framed ? (shown, fw, fh) : null;
        if (options.Screenshot is { } file && options.Frames == _frame)
        {
            _screenshotTried = true;
            _screenshotDone = WriteScreenshot(file, runtime);
        }
        if (_snapshotWanted && runtime.Options.DataFolder is { } data)
        {
            _snapshotWanted = false;
            WriteScreenshot(Path.Combine(data, "screenshots", $"curbside-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"), runtime);
        }
        EndDrawing();
        // A replay watched at its own pace is heard; paused, winding or hurried, the game's own sound plays.
        _audio.Update(watching is { Audible: true, Watched: { } heard } ? heard.Sound : runtime.Sound);
    }

    private Scene? _viewerScene;
    private ReplayViewer? _viewer;

    private ReplayViewer? Viewer(Runtime runtime)
    {
        if (!ReferenceEquals(runtime.Scene, _viewerScene))
        {
            _viewerScene = runtime.Scene;
            _viewer = runtime.Scene.Name == Game.Scenes.ReplaysScene.Name ? runtime.Scene.FindByType<ReplayViewer>() : null;
        }
        return _viewer is { IsDestroyed: false, Watched: not null } v ? v : null;
    }

    // The window reports its mode and place, and takes the stored place, vertical sync and frame cap.
    private void ApplyWindowWishes(Engine.Rendering.ViewSettings settings)
    {
        if (_keyToggled is { } toggled)
        {
            settings.FullscreenToggled = toggled;
            _keyToggled = null;
        }
        if (settings.WindowWanted is { } wanted)
        {
            settings.WindowWanted = null;
            PlaceWindow(wanted);
        }
        if (settings.VSyncWanted is { } vsync)
        {
            settings.VSyncWanted = null;
            if (!options.Bench)
            {
                if (vsync) SetWindowState(ConfigFlags.VSyncHint);
                else ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
        if (settings.FrameCapWanted is { } cap)
        {
            settings.FrameCapWanted = null;
            if (!options.Bench) SetTargetFPS(cap);
        }
        settings.IsFullscreen = IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!settings.IsFullscreen)
        {
            var at = GetWindowPosition();
            settings.Window = new Engine.Rendering.WindowBounds((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight());
        }
    }

    // Only where it fits on one of the screens there are now: a monitor unplugged since must not strand the window.
    private static void PlaceWindow(Engine.Rendering.WindowBounds b)
    {
        if (IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        for (var m = 0; m < GetMonitorCount(); m++)
        {
            var at = GetMonitorPosition(m);
            var (mw, mh) = (GetMonitorWidth(m), GetMonitorHeight(m));
            if (mw <= 0 || mh <= 0) continue;
            if (b.Width < 640 || b.Height < 360 || b.Width > mw || b.Height > mh) continue;
            if (b.X < at.X || b.Y < at.Y || b.X + b.Width > at.X + mw || b.Y + b.Height > at.Y + mh) continue;
            SetWindowSize(b.Width, b.Height);
            SetWindowPosition(b.X, b.Y);
            return;
        }
    }

    private static bool WriteScreenshot(string file, Runtime runtime)
    {
        // The library's own screenshot keeps only the file name; read the frame back instead.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        bool done;
        try
        {
            var dir = Path.GetDirectoryName(file);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            done = ExportImage(image, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            done = false;
        }
        UnloadImage(image);
        runtime.Log.Info(done ? $"Screenshot written to {file}" : $"Could not write the screenshot {file}");
        return done;
    }

    // ---- benchmark ----------------------------------------------------------------------------------------------

    private int Benchmark(Runtime runtime)
    {
        var frames = options.Frames ?? 600;
        var warmup = Math.Min(60, frames / 5);
        const int block = 30;
        var engine = new List<double>(frames);
        var ui = new List<double>(frames);
        var bare = new List<double>(frames);
        List<(Engine.Rendering.Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)>? items = null;
        var calls = 0;
        var triangles = 0;
        // Processor time of the whole process (the software renderer's threads included) over the counted engine
        // frames: on a busy machine it moves far less than the wall time.
        var cpu = TimeSpan.Zero;
        var cpuFrames = 0;
        using var self = Process.GetCurrentProcess();

        // The engine's frames and a bare loop's frames take turns in blocks, so both see the same machine load.
        // Frames under a loading cover are not the scene's: a block with one is left out and the run goes on longer
        // (the cover stands for a while of real time, so a faster preset would otherwise count more of them). A screen
        // that stays covered is measured as it is after a while.
        var coveredFrames = 0;
        const int coverPatience = 600;
        while (engine.Count < frames && !WindowShouldClose())
        {
            self.Refresh();
            var cpu0 = self.TotalProcessorTime;
            var counted = engine.Count >= warmup;
            var n = 0;
            var at = engine.Count;
            var covered = false;
            for (var f = 0; f < block && engine.Count < frames; f++, n++)
            {
                var t0 = Stopwatch.GetTimestamp();
                runtime.StepFrame();
                engine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                ui.Add(UiMilliseconds);
                covered |= Covered;
            }
            self.Refresh();
            if (covered && coveredFrames < coverPatience)
            {
                coveredFrames += n;
                engine.RemoveRange(at, n);
                ui.RemoveRange(at, n);
                continue;
            }
            if (counted)
            {
                cpu += self.TotalProcessorTime - cpu0;
                cpuFrames += n;
            }
            calls = _scene.DrawCalls;
            triangles = _scene.Triangles;
            items ??= BareItems(runtime);
            for (var f = 0; f < block && bare.Count < frames; f++)
            {
                var t0 = Stopwatch.GetTimestamp();
                DrawBare(runtime, items);
                bare.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }

        var (em, ep) = Stats(engine, warmup);
        var (bm, bp) = Stats(bare, warmup);
        var (um, _) = Stats(ui, warmup);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c,
            $"scene={runtime.Scene.Name} frames={frames} size={GetScreenWidth()}x{GetScreenHeight()} draw_calls={calls} triangles={triangles} " +
            $"frame_ms_median={em:0.000} frame_ms_p95={ep:0.000} bare_ms_median={bm:0.000} bare_ms_p95={bp:0.000} " +
            $"ratio={(bm > 0 ? em / bm : 0):0.000} ui_cpu_ms_median={um:0.000} cpu_ms_per_frame={(cpuFrames > 0 ? cpu.TotalMilliseconds / cpuFrames : 0):0.000} covered_frames={coveredFrames}"));
        return 0;
    }

    // The same meshes at the same places with the same shader and sky, with no engine, widgets or sound.
    private static List<(Engine.Rendering.Mesh, Matrix4x4, Raylib_cs.Color)> BareItems(Runtime runtime)
    {
        var items = new List<(Engine.Rendering.Mesh, Matrix4x4, Raylib_cs.Color)>();
        foreach (var r in runtime.Graphics.Renderers)
            if (r.Mesh is not null && r.Material is not null)
                items.Add((r.Mesh, Convert.ModelToGl(r.Object.WorldMatrix), Convert.ToRl(r.Material.Color with { A = 1f })));
        return items;
    }

    private void DrawBare(Runtime runtime, List<(Engine.Rendering.Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)> items)
    {
        var cam = runtime.Graphics.ActiveCamera;
        BeginDrawing();
        ClearBackground(new Raylib_cs.Color(207, 227, 245, 255));
        DrawRectangleGradientV(0, 0, GetScreenWidth(), GetScreenHeight(), new Raylib_cs.Color(91, 155, 230, 255), new Raylib_cs.Color(207, 227, 245, 255));
        if (cam is not null)
        {
            _scene.BeginCamera(cam, GetScreenWidth(), GetScreenHeight());
            _scene.SetFrameUniforms(runtime.Graphics, runtime.Graphics.Atmosphere);
            foreach (var (mesh, model, color) in items) _scene.DrawRaw(mesh, model, color);
            EndMode3D();
        }
        EndDrawing();
    }

    private static (double Median, double P95) Stats(List<double> ms, int skip)
    {
        var kept = ms.Skip(skip).Where(v => v > 0).Order().ToArray();
        if (kept.Length == 0) return (0, 0);
        return (kept[kept.Length / 2], kept[Math.Min(kept.Length - 1, (int)(kept.Length * 0.95))]);
    }
}
