using Engine;
using Engine.Rendering;
using Engine.UI;
using Kovarin.Net;
using Kovarin.Service;
using Kovarin.UI;
using static Kovarin.Scenes.SceneUi;

namespace Kovarin.Scenes;

/// <summary>
/// Builds the objects of the main scene: the services with the popup layer, a camera clear, the event system and
/// the app's screen flow, whose canvas holds every screen's panel.
/// </summary>
public static class MainScene
{
    public static readonly ScreenColor Background = new(18, 24, 38);

    public static void Build() => Build(new AppStart(), singlePlayerLobby: false);

    /// <summary>
    /// Starts on workers what the scene's build would otherwise wait for: the reads of the physical track's models
    /// and of the target database, and the painting of the screens' sprites. A process that is going to build the scene calls it as early as it can.
    /// </summary>
    public static void Prepare()
    {
        ArRig.PreloadModels();
        ArRig.PreloadDatabase();
        RaceScreenLooks.PaintAhead();
        VornScreenLooks.PaintAhead();
        PermissionPromptView.PaintAhead();
    }

    /// <summary>
    /// The main scene. With <paramref name="singlePlayerLobby"/> (development) the app goes from the start-up road
    /// straight on to a race against the computer, and the lobby's first pages are the command line's choices.
    /// </summary>
    public static void Build(AppStart start, bool singlePlayerLobby)
    {
        InjectionService.BeginCollectingStatics();
        var services = Services(start.TrackSimulator);
        ClearWithTheArCamera(RaceScreenLooks.Background);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var popups = services.GetComponentInChildren<PopupService>(includeInactive: true)
            ?? throw new InvalidOperationException("The main scene's services have no popup layer.");
        var vorn = services.GetComponentInChildren<VORNService>(includeInactive: true)
            ?? throw new InvalidOperationException("The main scene's services have no connection service.");
        var tracker = services.GetComponentInChildren<TrackerService>(includeInactive: true)
            ?? throw new InvalidOperationException("The main scene's services have no tracker service.");
        var app = App(popups, vorn, tracker, start, singlePlayerLobby, services);
        DebugTools(services, app);
    }

    /// <summary>The developer overlay, then the injection service, which collects the marked members it finds under the services.</summary>
    internal static void DebugTools(GameObject services, MobileApp? app)
    {
        DebugOverlay.Build(services.Transform, app, services.GetComponentInChildren<TrackSimulatorService>());
        new GameObject("InjectionService", services.Transform).AddComponent<InjectionService>();
    }

    /// <summary>
    /// Every service lives under one object, created in this order; a service may use those above it. The popup
    /// layer is the last child. Shared by the scenes that run the game's services. With <paramref name="trackSimulator"/>
    /// (development) the track service binds the in-app lane simulator.
    /// </summary>
    internal static GameObject Services(bool trackSimulator = false)
    {
        var go = new GameObject("Services");
        new GameObject("CoroutineService", go.Transform).AddComponent<CoroutineService>();
        new GameObject("AssetService", go.Transform).AddComponent<Kovarin.Service.AssetService.AssetService>();
        new GameObject("LoaderService", go.Transform).AddComponent<LoaderService>(LoaderSettings);
        var net = new GameObject("NetService", go.Transform).AddComponent<NetService>();
        net.RaceIds.Analytics = new GameObject("TreasureAnalyticsService", go.Transform).AddComponent<TreasureAnalyticsService>();
        new GameObject("LocalizationService", go.Transform).AddComponent<LocalizationService>(l =>
            l._languageFiles = [LanguageFile("en-US"), LanguageFile("es-MX")]);
        var audio = new GameObject("AudioService", go.Transform).AddComponent<AudioService>(a => a._audioClips = AudioService.LoadClips());
        new GameObject("MaterialService", go.Transform).AddComponent<MaterialService>();
        new GameObject("RenderService", go.Transform).AddComponent<RenderService>();
        StadiumBillboards.Service(go.Transform);
        new GameObject("MinigameService", go.Transform).AddComponent<MinigameService>();
        var track = new GameObject("TrackService", go.Transform).AddComponent<TrackService>(t => t.VoiceOvers = audio);
        // Configures the BLE library and subscribes to the track service above it, at its creation.
        track.FirmwareCheck = new GameObject("VORNService", go.Transform).AddComponent<VORNService>();
        if (trackSimulator)
        {
            // Development: the lanes come from the in-app simulator, driven from the debug overlay, not from the BLE link.
            track.Link = new GameObject("TrackSimulatorService", go.Transform).AddComponent<TrackSimulatorService>(s =>
            {
                if (RaceStart.Seed is { } seed) s.Random = new RandomGenerator(seed);
            });
        }
        ArRig.Build(go.Transform);
        PopupViews.Build(go.Transform);
        return go;
    }

    /// <summary>No bundles to preload and no files to cache yet, so the loader is ready at once.</summary>
    private static void LoaderSettings(LoaderService loader)
    {
        loader._rootUrl = new LoaderService.RootURL(DevelopURL: "", ReleaseURL: "");
        loader._preloadBundles = [];
        loader._cacheAssets = [];
    }

    /// <summary>A language file shipped under the package's "Languages" folder; null, after an error, when it cannot be read.</summary>
    internal static TextAsset? LanguageFile(string code)
    {
        string path = Path.Combine(Application.StreamingAssetsPath, "Languages", code + ".json");
        try
        {
            return new TextAsset(File.ReadAllBytes(path), code);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Language file " + path + " cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The app's canvas: the background, the panels at rest, the two holders the slides move, and the back and options
    /// buttons; the screen animator, the transition controller and the app on the canvas's own object. Its components
    /// are made in one batch, so the app finds every panel's controller set when it is created.
    /// </summary>
    private static MobileApp App(PopupService popups, VORNService vornService, IArTracking tracker, AppStart start, bool singlePlayerLobby, GameObject services)
    {
        var looks = new RaceScreenLooks();
        var root = GameObject.Create<RectTransform>(MobileApp.ObjectName);
        root.AddComponent<Canvas>();
        SceneCanvas.AddReferenceScaler(root);
        Picture(Stretch(AppScreenAnimator.BackgroundPath, root.Transform), null, AppScreens.Background);
        var screens = Stretch("ScreenCanvas", root.Transform);
        var current = Stretch(AppScreenAnimator.CurrentPanelPath, root.Transform);
        var next = Stretch(AppScreenAnimator.NextPanelPath, root.Transform);

        // The app is made last, but the panels' buttons call it: it exists first as an inactive component target.
        root.SetActive(false);
        var animator = root.AddComponent<Animator>(a => a.Controller = AppScreenAnimator.Controller());
        var transitions = root.AddComponent<TransitionController>(t =>
        {
            t.CurrentPanel = current;
            t.NextPanel = next;
            t.ScreenCanvas = screens;
        });
        var app = root.AddComponent<MobileApp>();
        var placeCarView = new GameObject("PlaceCarView").AddComponent<PlaceCarView>();

        var (home, play, single, multi) = AppScreens.Home(screens, looks, app);
        var (options, skip) = AppScreens.Options(screens, looks, app);
        var buildGuide = HowToBuildScreen.Build(screens, looks, app.BtnEvent_DoFinishedHowToBuild);
        var (howToBuild, buildDone) = (buildGuide.Panel, buildGuide.Next);
        var playGuide = HowToPlayScreen.Build(screens, looks, app.BtnEvent_DoFinishedHowToPlay, app.BtnEvent_CheckForUpdates);
        var (howToPlay, playDone) = (playGuide.Panel, playGuide.Next);
        var infoDialog = InfoDialogScreen.Build(screens, looks);
        var permission = PermissionPromptView.Build(screens);
        var vorn = VornScreen.Panel(screens);
        var (searching, searchingController) = AppScreens.Searching(screens, looks);
        var lobby = LobbyScreen.Build(screens, looks, app);
        var (placeCars, scanButton) = AppScreens.PlaceCars(screens, looks, app, placeCarView);
        var (scan, scanning) = AppScreens.Scan(screens, looks);
        var (reveal, revealController) = AppScreens.Reveal(screens, looks, app);
        var race = RacePanel.Build(screens, popups, looks);
        World(race, services);
        var minigames = MinigamePanel.Build(race.Panel, looks);
        var chrome = Stretch("Chrome", root.Transform);
        chrome.GameObject.SetActive(false);
        var (back, optionsButton) = AppScreens.CornerButtons(chrome, looks, app);
        vornService.VORNView = vorn;

        // The loading screen is the bare background; a permission prompt at start-up slides in from it.
        transitions.Panels[MobileAppState.Load] = AppScreens.Panel(nameof(MobileAppState.Load), screens);
        transitions.Panels[MobileAppState.Home] = home;
        transitions.Panels[MobileAppState.Options] = options;
        transitions.Panels[MobileAppState.HowToBuild] = howToBuild;
        transitions.Panels[MobileAppState.HowToPlay] = howToPlay;
        transitions.Panels[MobileAppState.InfoDialog] = infoDialog.Panel;
        transitions.Panels[MobileAppState.PermissionPrompt] = (RectTransform)permission.Transform;
        transitions.Panels[MobileAppState.VORNUpdate] = (RectTransform)vorn.Transform;
        transitions.Panels[MobileAppState.Searching] = searching;
        transitions.Panels[MobileAppState.Lobby] = lobby.Panel;
        transitions.Panels[MobileAppState.PlaceCars] = placeCars;
        transitions.Panels[MobileAppState.Scan] = scan;
        transitions.Panels[MobileAppState.Reveal] = reveal;
        transitions.Panels[MobileAppState.Race] = race.Panel;
        transitions.Panels[MobileAppState.Finished] = race.Panel;
        // The app shows it for a frame once the languages are loaded, so that the race controller starts then.
        race.Panel.GameObject.SetActive(false);
        AppScreens.Connecting(race.Panel, new Vector2(0f, 240f), app);

        app.PlaceCarView = placeCarView;
        app.InfoDialogController = infoDialog.Controller;
        app.LobbySettingsView = lobby.View;
        app.SearchingController = searchingController;
        app.PairingController = lobby.Pairing;
        app.RaceController = race.Race;
        app.RaceEndController = race.End;
        app.ScanningController = scanning;
        app.RevealController = revealController;
        app.BackButton = back;
        app.OptionsButton = optionsButton;
        app.SkipButton = skip.GameObject;
        app.PermissionPrompt = permission;
        app.Chrome = chrome.GameObject;
        app.Tracker = tracker;
        app.RacePanelAnimator = race.Animator;
        app.StartInSinglePlayerLobby = singlePlayerLobby;
        app.RaceSeed = RaceStart.Seed;

        BindRace(app, race);
        MinigamePanel.Wire(minigames, race.Race, scanning, app, GameObject.Find(ArRig.TargetName)?.Transform);
        if (GameObject.Find(ArRig.TargetName) is { } trackTarget)
        {
            AttackEffects.Build(trackTarget.Transform, race.Race._loopAttackButton, GameObject.Find(ArRig.CameraName)?.GetComponent<Camera>());
            RepairDrone.Build(trackTarget.Transform, race.Race);
        }
        var popupButtons = BindPopups(app, popups, placeCarView);
        if (start.Autoplay)
        {
            root.AddComponent<AppAutoplay>(a =>
            {
                a.App = app;
                a.PopupGroup = popups.Transform.Find("MiddlePopup")?.GameObject.GetComponent<CanvasGroup>();
                a.PopupButtons = popupButtons;
                a.Choices[MobileAppState.Home] = play;
                a.Choices[MobileAppState.Options] = skip;
                a.Choices[MobileAppState.HowToBuild] = buildDone!;
                a.Choices[MobileAppState.HowToPlay] = playDone!;
                a.Choices[MobileAppState.Players] = start.TwoPlayers ? multi : single;
                a.Choices[MobileAppState.Lobby] = lobby.Confirm;
                a.Choices[MobileAppState.Reveal] = revealController.MyReadyButton!;
                a.RacePit = race.Race._pitButton;
                if (start.Attack) a.RaceLoopAttack = race.Race._loopAttackButton;
                a.DefencePlan = [.. start.Defend];
                a.DefenseView = minigames.DefenseView;
                if (vorn.RetryButton is { } retry) a.Choices[MobileAppState.VORNUpdate] = retry;
            });
        }
        if (start.PhotosFolder is { } folder)
        {
            root.AddComponent<ScreenPhotographer>(p =>
            {
                p.App = app;
                p.Folder = folder;
            });
        }
        _ = scanButton;
        root.SetActive(true);
        return app;
    }

    /// <summary>The AR camera clears the screen: its video background, while the camera runs, lies behind the world.</summary>
    private static void ClearWithTheArCamera(ScreenColor background)
    {
        var camera = GameObject.Find(ArRig.CameraName)?.GetComponent<Camera>()
            ?? throw new InvalidOperationException("The main scene's services have no AR camera.");
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color32(background.R, background.G, background.B, 255);
    }

    /// <summary>
    /// The world over the track, with the race's trails and colours, the end screen's fireworks, tower and holographic
    /// cars, and the billboards, which the race, its progress view, its end screen and the minigames play clips on.
    /// </summary>
    private static void World(RacePanel.Parts race, GameObject services)
    {
        var target = GameObject.Find(ArRig.TargetName)?.GetComponent<Platform.AR.ModelTargetBehaviour>()
            ?? throw new InvalidOperationException("The main scene's services have no AR rig.");
        var world = WorldScene.Build(target.Transform, race.Race, visibleWhenTracking: true);
        race.Race.WorldView = world.View;
        race.Race.ColorController = world.Colors;
        RaceEndController end = race.End;
        end.ColorController = world.Colors;
        end.FireworkSpawns = world.FireworkSpawns;
        end.FireworkOrangePrefab = WorldScene.Firework("FireworkOrange", WorldScene.Orange);
        end.FireworkBluePrefab = WorldScene.Firework("FireworkBlue", WorldScene.Blue);
        end.HoloCarOrange = world.HoloCarOrange;
        end.HoloCarBlue = world.HoloCarBlue;
        end.TowerAnimationController = world.Tower;
        if (services.GetComponentInChildren<TrackService>(includeInactive: true) is { } track) WorldPits.Bind(track, world.Pits);
        if (services.GetComponentInChildren<BillboardService>(includeInactive: true) is not { } billboards) return;
        StadiumBillboards.Build(world.View.Transform, billboards);
        race.Race.Billboards = billboards;
        if (race.Race.ProgressView is { } progress) progress.Billboards = billboards;
        end.Billboards = billboards;
        if (services.GetComponentInChildren<MinigameService>(includeInactive: true) is { } minigames) minigames.Billboards = billboards;
    }

    private static void BindRace(MobileApp app, RacePanel.Parts race)
    {
        race.PauseButton.OnUp.AddListener(app.BtnEvent_DoPauseRace);
        race.PauseView.Resume?.OnUp.AddListener(app.BtnEvent_DoUnpauseRace);
        race.PauseView.Quit?.OnUp.AddListener(app.BtnEvent_DoHome);
        race.EndButtons.HostHome.OnUp.AddListener(app.BtnEvent_DoHome);
        race.EndButtons.GuestHome.OnUp.AddListener(app.BtnEvent_DoHome);
        race.EndButtons.HostPlayAgain.OnUp.AddListener(app.BtnEvent_DoReset);
    }

    /// <summary>Binds every modal popup's buttons to the app's handlers; returns each popup's main button.</summary>
    private static List<KovarinButton> BindPopups(MobileApp app, PopupService popups, PlaceCarView placeCars)
    {
        var main = new List<KovarinButton>();
        void Bind(PopupContentType content, string button, Action handler)
        {
            if (popups.Transform.Find(PopupViews.ButtonPath(content, button))?.GameObject.GetComponent<KovarinButton>() is not { } found)
            {
                Debug.LogError("The popup layer has no " + button + " button on " + content);
                return;
            }
            found.OnUp.AddListener(handler);
            if (button is "Continue" or "RegionUS" or "Cancel") main.Add(found);
        }
        Bind(PopupContentType.RegionSelect, "RegionUS", app.BtnEvent_RegionSelectUS);
        Bind(PopupContentType.RegionSelect, "RegionMX", app.BtnEvent_RegionSelectMX);
        Bind(PopupContentType.UpgradeAvailable, "Continue", app.BtnEvent_ContinueUpgrade);
        Bind(PopupContentType.ArWarning, "Continue", app.BtnEvent_ContinueARWarning);
        Bind(PopupContentType.LocalizationConfirmation, "Confirm", app.BtnEvent_ConfirmLanguageChange);
        Bind(PopupContentType.LocalizationConfirmation, "Cancel", app.BtnEvent_CancelLanguageChange);
        Bind(PopupContentType.VORNUpdateFailed, "Continue", app.BtnEvent_ContinueVORNFailed);
        Bind(PopupContentType.NoWifi, "Continue", app.BtnEvent_ContinueNoWifi);
        Bind(PopupContentType.TrackBluetoothDisconnect, "Continue", app.BtnEvent_ContinueBluetoothDisconnect);
        Bind(PopupContentType.TrackWifiDisconnect, "Continue", app.BtnEvent_ContinueWifiDisconnect);
        Bind(PopupContentType.LostPlayer, "Continue", app.BtnEvent_ContinueWifiDisconnect);
        Bind(PopupContentType.ChargingTimeOut, "Continue", app.BtnEvent_ContinueChargingTimeOut);
        Bind(PopupContentType.TrackShortCircuit, "Continue", app.BtnEvent_ContinueShortCircuit);
        Bind(PopupContentType.TrackBadContact, "Continue", app.BtnEvent_ContinueBadContact);
        Bind(PopupContentType.TrackBadContactCritical, "Continue", app.BtnEvent_ContinueBadContact);
        Bind(PopupContentType.ChargeStalled, "Continue", placeCars.BtnEvent_OnChargeStalledPressed);
        return main;
    }
}
