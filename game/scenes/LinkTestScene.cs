/*
 * Puts together a scene for trying the links by hand, without the game's own screens. Build sets
 * up the services first, then the debug tools that take them, a camera that clears the background,
 * the event system the buttons need for input, and the panel. Panel makes the status lines and
 * buttons and hands them to one NetworkBluetoothTest, which also supplies the buttons' actions.
 */
using Engine;
using Engine.UI;
using Engine.Rendering;
using static Kovarin.Scenes.SceneUi;

namespace Kovarin.Scenes;

/// <summary>
/// The link test screen (development): the game's services with the developer overlay, and one panel that
/// shows and drives the LAN link and the BLE link to the (simulated) track.
/// </summary>
internal static class LinkTestScene
{
    public static void Build()
    {
        var services = MainScene.Services();
        MainScene.DebugTools(services, null);
        new GameObject("Main Camera").AddComponent<ScreenClear>(s => s.Color = RaceScreenLooks.Background);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        Panel();
    }

    internal static NetworkBluetoothTest Panel()
    {
        var looks = new RaceScreenLooks();
        var root = GameObject.Create<RectTransform>("NetworkBluetoothTest");
        root.AddComponent<Canvas>();
        SceneCanvas.AddReferenceScaler(root);
        var panel = Stretch("Panel", root.Transform);
        Label(Place("Title", panel, anchor: new Vector2(0.5f, 0.92f), offset: Vector2.Zero, size: new Vector2(1000f, 100f)),
            64, RaceScreenLooks.TextPrimary, TextAnchor.MiddleCenter, "Link test");
        Text Line(string name, float y) =>
            Label(Place(name, panel, anchor: new Vector2(0.5f, y), offset: Vector2.Zero, size: new Vector2(1000f, 60f)),
                40, RaceScreenLooks.TextSecondary, TextAnchor.MiddleCenter);
        var wifi = Line("WifiName", 0.82f);
        var connection = Line("ConnectionStatus", 0.76f);
        var bluetooth = Line("BluetoothStatus", 0.70f);

        // The component is added before the buttons because each of them binds one of its methods;
        // the buttons are stored in it afterwards.
        var test = root.AddComponent<NetworkBluetoothTest>(t =>
        {
            t.WifiName = wifi;
            t.ConnectionStatus = connection;
            t.BluetoothStatus = bluetooth;
        });
        UI.KovarinButton Button(string name, string label, float y, Action pressed) =>
            DevButtons.Button(name, panel, new Vector2(0.5f, y), Vector2.Zero, new Vector2(560f, 100f), looks, label, pressed);
        // Connect and disconnect share one slot, here at 0.56 and for the track at 0.42, so a move
        // of one needs the same move of the other.
        test.NetworkConnectButton = Button("NetworkConnect", "LAN connect", 0.56f, test.ButtonEvt_NetworkConnect);
        test.NetworkDisconnectButton = Button("NetworkDisconnect", "LAN disconnect", 0.56f, test.ButtonEvt_NetworkDisconnect);
        test.BluetoothConnectButton = Button("BluetoothConnect", "Track connect", 0.42f, test.ButtonEvt_BluetoothConnect);
        test.BluetoothDisconnectButton = Button("BluetoothDisconnect", "Track disconnect", 0.42f, test.ButtonEvt_BluetoothDisconnect);
        test.BluetoothPitButton = Button("BluetoothPit", "Pit gate", 0.28f, test.ButtonEvt_BluetoothPit);
        test.BluetoothLoopButton = Button("BluetoothLoop", "Loop", 0.14f, test.ButtonEvt_BluetoothLoop);
        return test;
    }
}
