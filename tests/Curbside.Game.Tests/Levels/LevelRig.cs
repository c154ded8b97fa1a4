/*
 * Sets up everything a level-mode test needs, in two stages. The constructor makes the folder and
 * the runtime, which is enough for tests of the save file or of other screens. Scene then
 * registers Build as a callback and loads it at once, and Build fills in Controller and CountDown,
 * so those two and Ui are usable only after Scene has been called. Tests move time on with Frames
 * and Seconds, and Dispose ends the runtime before it removes the folder.
 */
using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.UI;
using Curbside.Game.Levels;

namespace Curbside.Game.Tests.Levels;

/// <summary>
/// A fresh run of the app for level-mode tests: a runtime (with its own game state and save record) whose data
/// folder is a new temp folder (so the save file is real), and optionally a small level scene registered as
/// "GamePlay": three players with control groups, every panel, and levels shaped by the test.
/// </summary>
internal sealed class LevelRig : IDisposable
{
    public Runtime Runtime { get; }
    public string Folder { get; }
    /// <summary>
    /// Null until Build has run inside Scene. Ui reads through it, so using Ui earlier throws a
    /// null reference.
    /// </summary>
    public GameController Controller { get; private set; } = null!;
    public SceneObject CountDown { get; private set; } = null!;
    public SoundClip Failed { get; } = SoundClip.Tone(440f, 0.5f, name: "failed");
    public SoundClip Complete { get; } = SoundClip.Tone(660f, 0.5f, name: "complete");

    public LevelRig(Action<GameManager>? state = null)
    {
        Folder = Directory.CreateTempSubdirectory("curbside-levels-").FullName;
        Runtime = TestWorld.NewRuntime(dataFolder: Folder);
        // Runs after Runtime is set, because Game looks the state up through it, and before any
        // scene exists, so a test can prepare the state the scene will start with.
        state?.Invoke(Game);
    }

    public string SavePath => Path.Combine(Folder, SaveLoad.FileName);
    public string SaveText => File.ReadAllText(SavePath);
    public Log Log => Runtime.Log;
    /// <summary>
    /// Fetched from the runtime on each read, like the log and the save record, so the rig keeps no
    /// state of its own beside the runtime's.
    /// </summary>
    public GameManager Game => GameManager.Of(Runtime);
    public SaveLoad Save => SaveLoad.Of(Runtime);
    public Game_Dialogues Ui => Controller.Game_Elements;

    /// <summary>Writes a save file holding <paramref name="level"/> with a good digest.</summary>
    public void SaveLevel(int level)
    {
        // The number is stored unchecked, which lets tests write levels such as 900 or -3 under a
        // matching digest.
        Save.Data = new SaveData { Level = level };
        Save.SaveProgress();
        // Clears the record from memory, so a later load has to take the level from the file and
        // not from what was just set here.
        Save.Data = null;
    }

    /// <summary>Builds the level scene with <paramref name="levels"/> levels, each shaped by <paramref name="shape"/>
    /// (level number, data), and loads it.</summary>
    public LevelRig Scene(int levels = 3, Action<int, Level_Data>? shape = null, Action<GameController>? controller = null)
    {
        // Scenes are found by name, so each is registered under the LevelScene member's own name.
        // LoadNow has run Build by the time it returns, which is why callers can use Controller
        // straight away.
        Runtime.Scenes.Register(nameof(LevelScene.GamePlay), scene => Build(scene, levels, shape, controller));
        Runtime.Scenes.Register(nameof(LevelScene.MainMenu), _ => { });
        Runtime.Scenes.LoadNow(nameof(LevelScene.GamePlay));
        return this;
    }

    private void Build(Scene scene, int levelCount, Action<int, Level_Data>? shape, Action<GameController>? configure)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.Add(new Canvas());
        SceneObject Panel(string name) => scene.CreateObject(name, canvas);
        Label Text(string name) => scene.CreateObject(name, canvas).Add(new Label());
        var ui = new Game_Dialogues
        {
            LevelComplete = Panel("LevelComplete"), FinalComplete = Panel("FinalComplete"), LevelFailed = Panel("LevelFailed"),
            ReasonObject = Panel("Reason"), GameExit = Panel("GameExit"), PauseMenu = Panel("PauseMenu"),
            HelpScreen = Panel("HelpScreen"), LoadingScreen = Panel("LoadingScreen"), Timer = Panel("Timer"),
            GameOverLogo = scene.CreateObject("Logo", canvas).Add(new Picture()),
            GameOverText = Text("GameOverText"), Timer_txt = Text("Timer_txt"), InstructionText = Text("Instruction"),
        };
        // Build itself switches off just this panel, the countdown and the level roots. The other
        // panels stay as created until the controller acts on them.
        ui.ReasonObject.SetOn(false);
        CountDown = scene.CreateObject("CountDown");
        CountDown.SetOn(false);
        // No reference to this object is kept or handed over. Its name alone ties it to the
        // controller, so the constant has to be used here.
        scene.CreateObject(GameController.SfxParentName);

        var players = new Player_Attributes[3];
        for (var i = 0; i < players.Length; i++)
            players[i] = new Player_Attributes
            {
                PlayerObject = scene.CreateObject("Player" + i),
                PlayerControls = scene.CreateObject("Controls" + i, canvas).Add(new WidgetGroup()),
            };

        var levels = new Level_Data[levelCount];
        // Level numbers start at 1 and array slots at 0, so level 3 is stored in slot 2. The shape
        // callback gets the number, not the slot.
        for (var n = 1; n <= levelCount; n++)
        {
            var root = scene.CreateObject("Level" + n);
            root.SetOn(false);
            var d = new Level_Data
            {
                LevelObject = root,
                PrimaryPlayer = new PlayerSpawn { PlayerIndex = 0, SpawnPoint = scene.CreateObject("Spawn" + n, root) },
                Objectives =
                [
                    new Objectives_Info { FinishPoint = scene.CreateObject("Finish" + n + "a", root), Instruction = "First " + n },
                    new Objectives_Info { FinishPoint = scene.CreateObject("Finish" + n + "b", root), Instruction = "Second " + n },
                ],
            };
            // Runs on the finished defaults and changes them in place, so a test states only what
            // differs, such as an empty Objectives list or a one-minute timer.
            shape?.Invoke(n, d);
            levels[n - 1] = d;
        }

        var holder = scene.CreateObject("GameController", tag: GameManager.ControllerTag);
        // The order of States matters to tests: GameLoose(0) means "Time is up" and GameLoose(1)
        // means "Out of fuel". Both end delays are 1 second, so stepping a little more than that
        // is enough to see a result panel.
        var c = new GameController
        {
            Players = players,
            Game_Elements = ui,
            SFX_Elements = new SFX_Objects { BGMusicLoops = [scene.CreateObject("Music")], LevelCompleteSFX = Complete, LevelFailedSFX = Failed, CountDown = CountDown },
            PlayableLevels = levelCount,
            Levels = levels,
            ReasonBased = true,
            States = [new GameOver { Reason = "Time is up" }, new GameOver { Reason = "Out of fuel" }],
            GameWinDelay = 1f,
            GameLooseDelay = 1f,
        };
        configure?.Invoke(c);
        // Attached last, once the configure callback has run and the objects it refers to exist,
        // so whatever attaching sets off finds the controller complete.
        Controller = holder.Add(c);
    }

    public void Frames(int n) => Runtime.StepFrames(n);
    public void Seconds(float s) => Runtime.StepSeconds(s);

    public void Dispose()
    {
        // The runtime goes first, so it is done with the folder before the folder is deleted. An
        // IOException from the delete is swallowed, because a leftover temp folder should not fail
        // a test that passed.
        Runtime.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
