using System.Reflection;
using Zenthor.Characters.Humanoid;
using Zenthor.Engine;
using Zenthor.Game.Ads;
using Zenthor.Game.Content;
using Zenthor.Game.Cameras;
using Zenthor.Game.Flow;
using Zenthor.Game.Hero;
using Zenthor.Game.Levels;
using Zenthor.Game.Play.Autoplay;
using Zenthor.Game.Play.City;
using Zenthor.Game.Play.Fight;
using Zenthor.Game.Play.Hud;
using Zenthor.Game.Play;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Promo;
using Zenthor.Game.Shared;

namespace Zenthor.Game;

/// <summary>The game as the engine sees it: its component assemblies, its content, its first scene.</summary>
public sealed class ZenthorGame : IGameContent
{
    public IReadOnlyList<Assembly> ComponentAssemblies { get; } =
    [
        typeof(Runtime).Assembly,
        typeof(Characters.CharactersAssemblyMarker).Assembly,
        typeof(global::Zenthor.Ads.AdsAssemblyMarker).Assembly,
        typeof(ZenthorGame).Assembly,
    ];

    public IReadOnlyList<IContentRule> ContentRules => Rules.ContentRules.All;

    /// <summary>Loads every scene and prefab under <paramref name="assetsDirectory"/> and runs the content rules: every problem, or none.</summary>
    public IReadOnlyList<string> CheckContent(string assetsDirectory) =>
        SceneChecker.CheckAll(assetsDirectory, ComponentAssemblies, runtime => Register(runtime, new HostOptions
        {
            AssetsDirectory = assetsDirectory,
            DataDirectory = Path.GetTempPath(),
            Headless = true,
        }), ContentRules);

    public void Register(Runtime runtime, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        runtime.Extensions.Set(LevelCatalogue.Read(options.AssetsDirectory));
        GameContent.Register(runtime);
        DevMode.Register(runtime, options);
        runtime.Ui.FocusSound = "ui_focus";
        runtime.Ui.ConfirmSound = "ui_confirm";
        HumanoidAnimation.LoadClips(runtime, options.AssetsDirectory);
        PlayReport.Register(runtime);
        AudioReport.Register(runtime);
        HeroReport.Register(runtime);
        PropsReport.Register(runtime);
        CityLightReport.Register(runtime);
        WayfindingReport.Register(runtime);
        CityCarsReport.Register(runtime);
        SceneLoadProblemPanel.Register(runtime);

        // A broken level file in a changed copy of the content leaves out that level only.
        if (runtime.Scenes.Source is FileSceneSource files)
        {
            files.StandAloneFolder = LevelCatalogue.Folder;
        }
        MissionReport.Register(runtime);
        HudReport.Register(runtime);
        FightReport.Register(runtime);
        CameraReport.Register(runtime);
        FlowReport.Register(runtime);
        var settings = GameSettings.Load(runtime, options.GameOptions.TryGetValue(GameOptionNames.ConfigDir, out var config) ? config : null);
        if (options.GameOptions.TryGetValue(GameOptionNames.Difficulty, out var difficulty) && DifficultyTuning.TryParse(difficulty, out var d))
        {
            settings.Difficulty = d;
        }

        PromoSettings.Register(runtime, options);
        PromoReport.Register(runtime);
        AdsSetup.Register(runtime, options);
        AdsReport.Register(runtime);
        if (options.GameOptions.ContainsKey(GameOptionNames.Autopilot))
        {
            // A bench run measures its whole length, so it does not stop at the result panel.
            // A script that plays on past the result panel (Next level) keeps the run going too.
            var quit = options.Headless && !options.GameOptions.ContainsKey(GameOptionNames.Bench) && options.InputScriptPath is null;
            var punchOnly = options.GameOptions.TryGetValue(GameOptionNames.AutopilotSkill, out var skill) && skill == GameOptionNames.PunchSkill;
            runtime.Scenes.SceneLoaded += scene => StartAutopilot(runtime, scene, quit, punchOnly);
        }
        if (options.GameOptions.TryGetValue(GameOptionNames.Crowd, out var crowd)
            && int.TryParse(crowd, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var count) && count > 0)
        {
            runtime.Scenes.SceneLoaded += scene =>
            {
                if (scene == SceneNames.Gameplay)
                {
                    runtime.CreateObject("Crowd").AddComponent(new CrowdSpawner { Count = count });
                }
            };
        }

        // Controllers described in files; those made in code are registered by their owners.
        var animation = Path.Combine(options.AssetsDirectory, "animation");
        if (Directory.Exists(animation))
        {
            AnimatorControllerReader.LoadFolder(runtime.Assets, animation);
        }

        // The music pieces; a broken one is told in the log and the game plays on without it.
        var problems = new List<string>();
        foreach (var piece in MusicFile.ReadFolder(Path.Combine(options.AssetsDirectory, "music"), problems))
        {
            runtime.Audio.Music.AddPiece(piece);
        }

        foreach (var problem in problems)
        {
            runtime.Log.Error("music: " + problem);
        }

        runtime.Audio.Music.PrepareInstruments();
    }

    // The punch-only skill plays as a careless player: no powers, no flight, no running off to recover.
    private static void StartAutopilot(Runtime runtime, string scene, bool quitOnResult, bool punchOnly)
    {
        if (scene != SceneNames.Gameplay)
        {
            return;
        }

        var pilot = runtime.CreateObject("Autopilot");
        pilot.AddComponent(new Autopilot { QuitOnResult = quitOnResult, RetreatBelow = punchOnly ? 0f : 0.35f, ReturnAbove = 0.55f });
        if (!punchOnly)
        {
            pilot.AddComponent(new AutopilotAbilities());
        }
    }

    /// <summary>With a "level" option the run stores that level and starts in the gameplay scene.</summary>
    public string? ChooseStartScene(Runtime runtime, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        if (!options.GameOptions.TryGetValue(GameOptionNames.Level, out var text))
        {
            return null;
        }

        if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var level))
        {
            throw new ArgumentException($"--level takes a level number, not \"{text}\"");
        }

        runtime.SavedState.SetInt(SavedKeys.CurrentLevel, level);
        return SceneNames.Gameplay;
    }
}
