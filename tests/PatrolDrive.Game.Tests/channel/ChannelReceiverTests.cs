/*
 * Exercises the path of a host answer from HostBridge.Enqueue through ClientIdeMessage to the
 * callback that was handed to AdShow. Every test starts from Make, which returns a runtime, its
 * bridge, a recording host and the receiver. Queued answers are looked at after rt.Frame has
 * delivered them. AdShow's video and channel requests each have one pending slot, so a later
 * request replaces an earlier one, and an accepted answer empties the slot. The last test feeds
 * random text along the same path and straight into ChannelJson.
 */
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Host;

namespace PatrolDrive.Game.Tests.Channel;

using Channel = PatrolDrive.Game.Channel;

/// <summary>The receiver of the host's answers, its single pending slots and the channel message it reads.</summary>
public class ChannelReceiverTests
{
    /// <summary>A host that only records; the test sends the answers itself.</summary>
    sealed class QuietHost : IHostApplication
    {
        /// <summary>
        /// Kept in call order: index 0 is the receiver's ready call and the last entry is the
        /// newest request.
        /// </summary>
        public readonly List<(string method, string arg)> calls = new();
        public void Call(HostBridge bridge, string method, string arg) => calls.Add((method, arg));
    }

    /// <summary>
    /// The bridge is installed before the scene loads, because the receiver made by that scene
    /// calls the host during the load. r is assigned inside the load callback, so it is set once
    /// LoadSceneNow returns.
    /// </summary>
    static (Runtime rt, HostBridge bridge, QuietHost host, ClientIdeMessage receiver) Make()
    {
        var rt = new Runtime();
        var host = new QuietHost();
        var bridge = HostBridge.Install(rt, host, HostMethods.Protocol);
        ClientIdeMessage r = null;
        rt.LoadSceneNow(new SceneDefinition(0, "Host", _ => r = ClientIdeMessage.Ensure()));
        return (rt, bridge, host, r);
    }

    [Fact]
    public void TheReceiverSaysItIsReadyAndASecondOneRemovesItself()
    {
        var (rt, _, host, first) = Make();
        // No frame has run yet, so this also shows that the ready call goes out while the scene
        // loads.
        Assert.Equal((HostMethods.Ready, ""), host.calls[0]);
        Assert.Same(first, ClientIdeMessage.Instance);
        // The duplicate is made by hand under the receiver's name, not through Ensure, so it has
        // to notice the existing instance and remove itself. The count after the frame shows that
        // the first one also outlived the scene change.
        rt.LoadSceneNow(new SceneDefinition(1, "Other", _ => new GameObject(HostMethods.ReceiverName).AddComponent<ClientIdeMessage>()));
        rt.Frame(1 / 60f);
        Assert.Same(first, ClientIdeMessage.Instance);
        Assert.Single(rt.FindObjectsOfType<ClientIdeMessage>());
    }

    [Fact]
    public void ASecondVideoRequestReplacesTheFirstAndAnEmptyWatchedAnswerRewardsNothing()
    {
        var (rt, bridge, host, _) = Make();
        var heard = new List<string>();
        AdShow.RequestVideo("refuel", w => heard.Add("first " + w));
        AdShow.RequestVideo("view", w => heard.Add("second " + w));
        Assert.Equal(("TestADShowVideo", "view"), host.calls[^1]);

        bridge.Enqueue(HostMethods.AnswerWatched, "");
        rt.Frame(1 / 60f);
        Assert.Empty(heard);                       // empty text: no reward, still pending
        // Both answers are queued for the same frame and order decides the result: the watched one
        // takes the callback, and the failed one then finds no callback to call. The other way
        // round, the list would hold "second False".
        bridge.Enqueue(HostMethods.AnswerWatched, "view");
        bridge.Enqueue(HostMethods.AnswerFailed, "late");
        rt.Frame(1 / 60f);
        Assert.Equal(new[] { "second True" }, heard); // one answer rewards once; the slot is then empty
    }

    [Fact]
    public void AFailedVideoCallsTheCallbackWithFalse()
    {
        var (rt, bridge, _, _) = Make();
        // Starts as null because Assert.False also fails on null, so a callback that is never
        // called does not pass as a failed video.
        bool? got = null;
        AdShow.RequestVideo("reset", w => got = w);
        bridge.Enqueue(HostMethods.AnswerFailed, "closed");
        rt.Frame(1 / 60f);
        Assert.False(got);
    }

    /// <summary>
    /// Each row holds the answer text, whether the callback is called, and what the receiver holds
    /// afterwards. Fields are applied in the order they are written: in the "OPPO" row mail is
    /// kept, the channel name stops the reading, and moreGames stays as it was. Names are
    /// case-sensitive. A number must be quoted, without spaces and in the table, so "7" is read
    /// while " 7", "99" and a bare 7 are rejected.
    /// </summary>
    public static TheoryData<string, bool, ChannelObj> ChannelAnswers => new()
    {
        // Empty text: the current (start-up) values and the callback is called.
        { "", true, new ChannelObj() },
        // "{}": every field back to its absent value.
        { "{}", true, new ChannelObj() },
        { "{\"channelName\":\"oppo\",\"mail\":\"a@b.c\",\"moreGames\":true,\"ysclBtn\":true,\"showMail\":true,\"showAdIcon\":true,\"showLogout\":true,\"platform\":\"Pc\"}", true,
            new ChannelObj { initChannel = Channel.oppo, mail = "a@b.c", moreGames = true, ysclBtn = true, showMail = true, showAdIcon = true, showLogout = true, platform = Platform.Pc } },
        { "{\"channelName\":\"7\",\"platform\":\"3\"}", true, new ChannelObj { initChannel = Channel.oppo, platform = Platform.Rpk } },
        // Rejected: nothing read, or what was read before the fault kept; the callback waits.
        { "{ not json", false, Start },
        { "[true]", false, Start },
        { "{\"mail\":\"x@y.z\",\"channelName\":\"OPPO\",\"moreGames\":true}", false, Start with { mail = "x@y.z" } },
        { "{\"moreGames\":true,\"channelName\":\"99\"}", false, Start with { moreGames = true } },
        { "{\"channelName\":\" 7\"}", false, Start },
        { "{\"channelName\":7}", false, Start },
        { "{\"showMail\":\"true\"}", false, Start },
        { "{\"channelName\":\"wx\",\"platform\":\"pc\"}", false, Start with { initChannel = Channel.wx } },
    };

    /// <summary>What the receiver holds before each answer in the table: a message read earlier.</summary>
    static ChannelObj Start => new() { initChannel = Channel.vivo, mail = "old@mail", showLogout = true, platform = Platform.Android };
    /// <summary>
    /// Must describe the same values as Start. The theory compares the two before it sends its own
    /// answer, so a change to one needs the same change in the other.
    /// </summary>
    const string StartJson = "{\"channelName\":\"vivo\",\"mail\":\"old@mail\",\"showLogout\":true,\"platform\":\"Android\"}";

    [Theory]
    [MemberData(nameof(ChannelAnswers))]
    public void AChannelAnswerSetsTheFieldsOrIsRejectedWhereItGoesWrong(string answer, bool called, ChannelObj expected)
    {
        var (rt, bridge, _, receiver) = Make();
        // An empty answer hands back the current values, and its row expects the start-up ones, so
        // nothing may be loaded before it. The "{}" row does get the earlier message, which proves
        // that it resets the fields.
        bool fromStart = answer.Length == 0;
        if (!fromStart)
        {
            AdShow.RequestChannel(_ => { });
            bridge.Enqueue(HostMethods.AnswerChannel, StartJson);
            rt.Frame(1 / 60f);
            Assert.Equal(Start, receiver.Current);
        }
        ChannelObj got = null;
        AdShow.RequestChannel(c => got = c);
        bridge.Enqueue(HostMethods.AnswerChannel, answer);
        rt.Frame(1 / 60f);

        // got stays null unless the callback ran, so it doubles as the "was called" flag.
        Assert.Equal(called, got != null);
        if (called) Assert.Equal(expected, got);
        Assert.Equal(expected, receiver.Current);
        // A rejected answer leaves the callback waiting in ActionCh; an accepted one clears it.
        Assert.Equal(!called, receiver.ActionCh != null);
    }

    [Fact]
    public void AtLeastAHundredThousandRandomAndMutatedAnswersLeaveEveryFieldInItsTable()
    {
        var (rt, bridge, _, receiver) = Make();
        // The fixed seed repeats the same texts on each run, so a failing case can be reproduced.
        var rng = new Random(2024);
        string[] seeds =
        {
            "{\"channelName\":\"oppo\",\"mail\":\"a@b.c\",\"moreGames\":true,\"ysclBtn\":false,\"showMail\":true,\"showAdIcon\":false,\"showLogout\":true,\"platform\":\"Pc\"}",
            "{\"channelName\":\"17\",\"platform\":\"6\"}", "{}", "", "[]", "null", "{\"mail\":\"\\u0000\\n<color=red>\"}",
        };
        const string alphabet = "{}[]\":,0123456789-+.eEtrufalsn \\/u\u0000\n\u00e9\u4e2dabcOPPOvivoPc";
        var keys = new[] { "channelName", "mail", "moreGames", "ysclBtn", "showMail", "showAdIcon", "showLogout", "platform", "other" };
        int cases = 0;
        for (int i = 0; i < 100_000; i++)
        {
            // Four sources take turns: a damaged seed, a well-formed object, plain noise and a
            // damaged object.
            string text = (i % 4) switch
            {
                0 => Mutate(seeds[rng.Next(seeds.Length)], rng, alphabet),
                1 => RandomObject(rng, keys),
                2 => new string(Enumerable.Range(0, rng.Next(0, 40)).Select(_ => alphabet[rng.Next(alphabet.Length)]).ToArray()),
                _ => Mutate(RandomObject(rng, keys), rng, alphabet),
            };
            // Out of seven cases one is a watched answer, one a failed answer and five are channel
            // answers. As 4 and 7 share no factor, each kind of text meets each kind of answer
            // within 28 cases.
            string answer = (i % 7) switch { 0 => HostMethods.AnswerWatched, 1 => HostMethods.AnswerFailed, _ => HostMethods.AnswerChannel };
            if (i % 3 == 0) AdShow.RequestVideo("view", _ => { });
            if (i % 2 == 0) AdShow.RequestChannel(c => Assert.True(InTable(c), c.ToString()));
            // The reader alone, then the same text through the bridge and the receiver.
            var alone = new ChannelObj();
            // The reader writes into the object as it goes, so a rejected text can leave it half
            // filled. Even then the fields already written must be valid.
            ChannelJson.Apply(text, alone, out _);
            Assert.True(InTable(alone), alone.ToString());
            bridge.Enqueue(answer, text);
            // Answers are delivered in batches of 50, so many of them arrive when the single slot
            // is already empty.
            if (i % 50 == 49) rt.Frame(1 / 60f);
            cases++;
        }
        using (Log.Capture()) rt.Frame(1 / 60f);
        Assert.True(InTable(receiver.Current));
        Assert.Equal(100_000, cases);
    }

    /// <summary>
    /// The flags cannot hold a bad value, so only the two enums and the mail's presence and length
    /// are checked.
    /// </summary>
    static bool InTable(ChannelObj c)
        => Enum.IsDefined(c.initChannel) && Enum.IsDefined(c.platform) && c.mail != null && c.mail.Length <= ChannelJson.MaxMailChars;

    /// <summary>
    /// Gives well-formed JSON with zero to five entries. Keys are drawn independently and values
    /// ignore the key, so duplicates and wrong types occur, as in {"mail":true,"mail":"12"}.
    /// </summary>
    static string RandomObject(Random rng, string[] keys)
    {
        var parts = new List<string>();
        int n = rng.Next(0, 6);
        for (int k = 0; k < n; k++)
        {
            var key = keys[rng.Next(keys.Length)];
            // The name draws index the enums directly, so Channel needs at least 18 members and
            // Platform at least 7, or the lookup throws.
            string value = rng.Next(8) switch
            {
                0 => "true", 1 => "false", 2 => rng.Next(-5, 40).ToString(), 3 => "\"" + rng.Next(-5, 40) + "\"",
                4 => "\"" + Enum.GetNames<Channel>()[rng.Next(18)] + "\"", 5 => "\"" + Enum.GetNames<Platform>()[rng.Next(7)] + "\"",
                6 => "null", _ => "\"" + new string('m', rng.Next(0, 400)) + "\"",
            };
            parts.Add($"\"{key}\":{value}");
        }
        return "{" + string.Join(",", parts) + "}";
    }

    /// <summary>
    /// Makes one to three edits, each an insertion, a removal or a replacement. On an empty text
    /// only an insertion has an effect, and an insertion into a longer text goes before an existing
    /// character, never after the last.
    /// </summary>
    static string Mutate(string s, Random rng, string alphabet)
    {
        var chars = s.ToList();
        int edits = rng.Next(1, 4);
        for (int e = 0; e < edits; e++)
        {
            int at = chars.Count == 0 ? 0 : rng.Next(chars.Count);
            switch (rng.Next(3))
            {
                case 0: chars.Insert(at, alphabet[rng.Next(alphabet.Length)]); break;
                case 1: if (chars.Count > 0) chars.RemoveAt(at); break;
                default: if (chars.Count > 0) chars[at] = alphabet[rng.Next(alphabet.Length)]; break;
            }
        }
        return new string(chars.ToArray());
    }
}
