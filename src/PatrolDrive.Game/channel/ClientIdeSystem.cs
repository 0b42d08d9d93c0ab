/*
 * Funnels each Control overload into one of two senders, one for calls answered with a bool and
 * one for calls answered with channel settings. Both log the call, then pass it to ClientCell,
 * which hands it to the current host bridge. Answers come back later through ClientIdeMessage, not
 * as return values.
 */
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Host;

namespace PatrolDrive.Game;

/// <summary>
/// Sends the game's requests to the host by method name with one text, logs each, and leaves the caller's
/// callback with the receiver, whose single slots the host's answer resolves.
/// </summary>
public static class ClientIdeSystem
{
    public static void Control(string name) => IS_ENGINE_CLIENT(name, "", null);
    public static void Control(string name, string parameter) => IS_ENGINE_CLIENT(name, parameter, null);
    public static void Control(string name, bool test) => IS_ENGINE_CLIENT(Prefixed(name, test), "", null);
    public static void Control(string name, string parameter, bool test) => IS_ENGINE_CLIENT(Prefixed(name, test), parameter, null);
    public static void Control(string name, string parameter, Action<bool> callback) => IS_ENGINE_CLIENT(name, parameter, callback);
    public static void Control(string name, string parameter, bool test, Action<bool> callback) => IS_ENGINE_CLIENT(Prefixed(name, test), parameter, callback);
    public static void Control(string name, Action<ChannelObj> callback) => IS_ENGINE_CLIENT_CHANNEL(name, "", callback);
    public static void Control(string name, string parameter, Action<ChannelObj> callback) => IS_ENGINE_CLIENT_CHANNEL(name, parameter, callback);

    /// <summary>
    /// Expects the plain name: "ADShowVideo" with test true becomes "TestADShowVideo", which the
    /// video check below also matches.
    /// </summary>
    static string Prefixed(string name, bool test) => test ? HostMethods.TestPrefix + name : name;

    public static void IS_ENGINE_CLIENT(string name, string parameter, Action<bool> callback)
    {
        parameter ??= "";
        Log.Info("<color=#005aff> ============== Cell: " + name + " , parame: " + parameter + " ============ </color>");
        // Stored before the call goes out, so an answer given during the call still finds it. Only
        // the two video names keep a callback; for other names it is dropped. A null callback
        // clears the pending one.
        if (name == ClientIde.Video || name == ClientIde.TestVideo) ClientIdeMessage.Ensure().Action = callback;
        ClientCell(name, parameter);
    }

    public static void IS_ENGINE_CLIENT_CHANNEL(string name, string parameter, Action<ChannelObj> callback)
    {
        parameter ??= "";
        Log.Info("<color=#fbff00> ============== Cell: " + name + " , parame: " + parameter + " ============ </color>");
        // Stored whatever the name is, replacing an unanswered channel request.
        ClientIdeMessage.Ensure().ActionCh = callback;
        ClientCell(name, parameter);
    }

    /// <summary>The host call itself. An error the host raises reaches the caller.</summary>
    public static void ClientCell(string name, string parameter)
    {
        var bridge = HostBridge.Current;
        // Without a bridge the call is only logged, and a callback stored just before stays
        // pending.
        if (bridge == null) { Log.Info($"host: no host bridge in this run; \"{name}\" goes nowhere"); return; }
        bridge.Call(name, parameter ?? "");
    }
}
