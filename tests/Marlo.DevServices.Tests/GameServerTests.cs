/*
 * Tests the sample game server through TcpSocketClient, covering login, ping, chat, voice, heroes,
 * a large message and a close by the server. The nested Player connects in its constructor,
 * decodes each message into Got as it arrives, and moves the client forward only inside Until.
 * Tests therefore send, call Until with the expected number of entries, and then compare entries
 * by index, with the connect notice at index 0. The last test starts the game server together with
 * the HTTP services and checks that the list server hands out its address.
 */
using System.Diagnostics;
using System.Net.Http;
using System.Text;
using System.Text.Json.Nodes;
using Marlo.Core;
using Marlo.DevServices;
using Marlo.Engine;

namespace Marlo.DevServices.Tests;

/// <summary>The sample game server through the system's own TCP client.</summary>
public sealed class GameServerTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit creates an instance per test, so each test has its own server, and counters and stored
    /// chat texts start from nothing.
    /// </summary>
    private GameServer m_server = null!;

    public async Task InitializeAsync() => m_server = await GameServer.StartAsync();

    public async Task DisposeAsync() => await m_server.DisposeAsync();

    /// <summary>A connected client that records what it is handed, decoded as the sample messages lay out.</summary>
    private sealed class Player
    {
        public readonly TcpSocketClient Client = new() { strSocketName = ScoketType.Game };
        public readonly List<(ushort id, object value)> Got = new();

        /// <summary>
        /// The handler is set before connecting so that the connect notice is recorded too. A
        /// finished constructor means a live connection and exactly one entry in Got, so the first
        /// server answer lands at index 1.
        /// </summary>
        public Player(GameServer server)
        {
            Client.onMessage = Take;
            Client.ConnectSocket(new TcpConnetData("127.0.0.1", server.EndPoint.Port));
            Assert.True(Until(() => Got.Count == 1));
            Assert.Equal(((ushort)101, (object)"Sus"), Got[0]);
        }

        /// <summary>
        /// Calls the client's Update about once per millisecond, then tests the condition, for up
        /// to ten seconds. It advances this player only, so a test must call Until on each player
        /// it expects messages for. It returns false on time-out instead of throwing.
        /// </summary>
        public bool Until(Func<bool> condition)
        {
            // Ticks follow the wall clock, so the connect time-out means three real seconds on any machine.
            var watch = Stopwatch.StartNew();
            var last = TimeSpan.Zero;
            while (watch.Elapsed < TimeSpan.FromSeconds(10))
            {
                var now = watch.Elapsed;
                Client.Update(0, (float)(now - last).TotalSeconds);
                last = now;
                if (condition())
                {
                    return true;
                }
                Thread.Sleep(1);
            }
            return false;
        }

        /// <summary>
        /// The callback writes the body fields in wire order; the client adds the framing.
        /// </summary>
        public void Send(ushort id, Action<ByteWriter> body)
        {
            using var writer = new ByteWriter();
            body(writer);
            Client.SendMessage(id, writer.ToArray());
        }

        /// <summary>
        /// Decodes at once, because the reader lies over the client's receive buffer. Fields are
        /// read left to right, so the order in each tuple is the wire order. The voice clip is
        /// turned into hex text because tuples compare a byte array by reference, which would make
        /// equal clips differ. Ids without an arm of their own, such as Error and Close, carry a
        /// single string.
        /// </summary>
        private void Take(ByteReader reader, ushort cmd)
        {
            object value = cmd switch
            {
                >= 101 and <= 104 => Second(reader),
                GameMessageIds.Login => (reader.ReadInt(), reader.ReadString(), reader.ReadInt()),
                GameMessageIds.Chat => (reader.ReadString(), reader.ReadString()),
                GameMessageIds.Ping => (reader.ReadInt(), reader.ReadLong()),
                GameMessageIds.Big => Copy(reader),
                GameMessageIds.Heroes => Heroes(reader),
                GameMessageIds.Voice => (reader.ReadString(), reader.ReadInt(), reader.ReadInt(), Convert.ToHexString(reader.ReadByteArr())),
                _ => reader.ReadString(),
            };
            Got.Add((cmd, value));
        }

        private static string Second(ByteReader reader)
        {
            // Notices 101 to 104 carry two strings; the first must be read to reach the second,
            // which is the one kept.
            reader.ReadString();
            return reader.ReadString();
        }

        private static string Heroes(ByteReader reader)
        {
            var count = reader.ReadInt();
            var heroes = new List<GameHero>();
            for (var i = 0; i < count; i++)
            {
                heroes.Add(new GameHero(reader.ReadInt(), reader.ReadString(), reader.ReadString(), reader.ReadString(), reader.ReadInt()));
            }
            // The reader runs over the receive buffer, which is longer than the body: the count says where the list ends.
            return string.Join("|", heroes);
        }

        /// <summary>
        /// This message has no count in front, so bytes are taken until the reader reports its end.
        /// </summary>
        private static byte[] Copy(ByteReader reader)
        {
            var bytes = new List<byte>();
            while (!reader.isReadEnd)
            {
                bytes.Add(reader.ReadByte());
            }
            return bytes.ToArray();
        }
    }

    [Fact]
    public void LoginPingAndTheLargeCompressedMessage()
    {
        var player = new Player(m_server);
        // This ping goes out before the login, and its answer shows that pings need no login.
        player.Send(GameMessageIds.Ping, w => w.WriteInt(1));
        player.Send(GameMessageIds.Login, w => w.WriteString("tester"));
        // Taken before the ping is sent and again after its answer arrives, so the server's time
        // has to lie between the two.
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        player.Send(GameMessageIds.Ping, w => w.WriteInt(77));
        player.Client.SendMessage(GameMessageIds.Big, TcpSocketClient.emptyBytes);
        // Five entries: the connect notice and one answer for each of the four messages.
        Assert.True(player.Until(() => player.Got.Count == 5));
        var after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        // The ids also prove the order: notice, ping, login, ping, large message, just as they
        // were sent.
        Assert.Equal(new ushort[] { 101, 3, 1, 3, 4 }, player.Got.Select(g => g.id));
        Assert.Equal((0, "tester", 1), ((int, string, int))player.Got[2].value);
        var (seq, serverTime) = ((int, long))player.Got[3].value;
        Assert.Equal(77, seq);
        Assert.InRange(serverTime, before, after);
        Assert.Equal(GameServer.BigMessage(), (byte[])player.Got[4].value);
        player.Client.RefuseConnect();
    }

    [Fact]
    public void ChatIsBroadcastToLoggedInPlayersOnly()
    {
        var alice = new Player(m_server);
        var bob = new Player(m_server);
        var lurker = new Player(m_server);
        alice.Send(GameMessageIds.Login, w => w.WriteString("alice"));
        bob.Send(GameMessageIds.Login, w => w.WriteString("bob"));
        // Both logins must be answered before anyone chats; otherwise a chat could reach the
        // server while bob is not yet a recipient.
        Assert.True(alice.Until(() => alice.Got.Count == 2) && bob.Until(() => bob.Got.Count == 2));
        lurker.Send(GameMessageIds.Chat, w => w.WriteString("not yet"));
        alice.Send(GameMessageIds.Chat, w => w.WriteString("你好"));
        Assert.True(bob.Until(() => bob.Got.Count == 3));
        Assert.True(alice.Until(() => alice.Got.Count == 3));
        // The lurker holds only the connect notice and the refusal, so alice's chat did not reach
        // a connection that has not logged in.
        Assert.True(lurker.Until(() => lurker.Got.Count == 2));
        Assert.Equal(((ushort)GameMessageIds.Chat, (object)("alice", "你好")), bob.Got[2]);
        // The sender receives the same relay as the others.
        Assert.Equal(bob.Got[2], alice.Got[2]);
        Assert.Equal(((ushort)GameMessageIds.Error, (object)"login first"), lurker.Got[1]);
        foreach (var p in new[] { alice, bob, lurker })
        {
            p.Client.RefuseConnect();
        }
    }

    [Fact]
    public void TheHeroListComesAfterLoginInGalleryOrder()
    {
        var player = new Player(m_server);
        // The same request is sent before and after the login: the first gives the refusal at
        // index 1, the second the list at index 3, after the login answer.
        player.Client.SendMessage(GameMessageIds.Heroes, TcpSocketClient.emptyBytes);
        player.Send(GameMessageIds.Login, w => w.WriteString("alice"));
        player.Client.SendMessage(GameMessageIds.Heroes, TcpSocketClient.emptyBytes);
        Assert.True(player.Until(() => player.Got.Count == 4));
        Assert.Equal(((ushort)GameMessageIds.Error, (object)"login first"), player.Got[1]);
        Assert.Equal(GameMessageIds.Heroes, player.Got[3].id);
        // Both lists are compared as joined text, so a hero out of order or with a differing
        // printed field fails the test.
        Assert.Equal(string.Join("|", GameHero.Sample), (string)player.Got[3].value);
        Assert.Equal(12, GameHero.Sample.Count);
        Assert.Equal(GameHero.Sample.Count, GameHero.Sample.Select(h => h.Key).Distinct().Count());
        player.Client.RefuseConnect();
    }

    /// <summary>
    /// A null refusal means that the text must be relayed. Blank text counts as empty. The third
    /// row fills the limit with a character that takes three bytes in UTF-8, so the limit counts
    /// characters and not bytes; the fourth goes one over it.
    /// </summary>
    public static TheoryData<string, string?> ChatTexts => new()
    {
        { "", "chat needs a text" },
        { "   ", "chat needs a text" },
        { new string('字', GameServer.MaxChatLength), null },
        { new string('a', GameServer.MaxChatLength + 1), "chat text too long" },
        { "**你好**", null },
    };

    [Theory]
    [MemberData(nameof(ChatTexts))]
    public void ChatTextsAreRelayedOrRefusedByTheirLength(string text, string? refusal)
    {
        var player = new Player(m_server);
        player.Send(GameMessageIds.Login, w => w.WriteString("alice"));
        player.Send(GameMessageIds.Chat, w => w.WriteString(text));
        Assert.True(player.Until(() => player.Got.Count == 3));
        // Index 2 follows the connect notice and the login answer. It holds either the relay with
        // the sender's name or the error with its reason.
        Assert.Equal(refusal == null ? ((ushort)GameMessageIds.Chat, (object)("alice", text)) : ((ushort)GameMessageIds.Error, refusal), player.Got[2]);
        // A refused text must not be kept by the server either.
        Assert.Equal(refusal == null ? new[] { ("alice", text) } : [], m_server.ChatMessages);
        player.Client.RefuseConnect();
    }

    [Fact]
    public void VoiceMessagesAreRelayedToLoggedInPlayersWithTheirOwnIds()
    {
        var alice = new Player(m_server);
        var bob = new Player(m_server);
        // Sent before the login, so this valid clip is refused.
        alice.Send(GameMessageIds.Voice, w => { w.WriteInt(500); w.WriteByteArr([1, 2]); });
        alice.Send(GameMessageIds.Login, w => w.WriteString("alice"));
        bob.Send(GameMessageIds.Login, w => w.WriteString("bob"));
        Assert.True(alice.Until(() => alice.Got.Count == 3) && bob.Until(() => bob.Got.Count == 2));
        // Four cases in a row: no clip, an empty clip, one byte over the limit, and a valid
        // three-byte clip. The first two share one error text.
        alice.Send(GameMessageIds.Voice, w => w.WriteInt(1));
        alice.Send(GameMessageIds.Voice, w => { w.WriteInt(800); w.WriteByteArr([]); });
        alice.Send(GameMessageIds.Voice, w => { w.WriteInt(9000); w.WriteByteArr(new byte[GameServer.MaxVoiceBytes + 1]); });
        alice.Send(GameMessageIds.Voice, w => { w.WriteInt(1250); w.WriteByteArr([0xAB, 0xCD, 0xEF]); });
        // Two connections: bob's clip goes only once alice's answers and relay are out, so the order is known.
        Assert.True(alice.Until(() => alice.Got.Count == 7) && bob.Until(() => bob.Got.Count == 3));
        // A clip of exactly MaxVoiceBytes is still accepted.
        bob.Send(GameMessageIds.Voice, w => { w.WriteInt(40); w.WriteByteArr(new byte[GameServer.MaxVoiceBytes]); });
        Assert.True(alice.Until(() => alice.Got.Count == 8) && bob.Until(() => bob.Got.Count == 4));

        Assert.Equal(((ushort)GameMessageIds.Error, (object)"login first"), alice.Got[1]);
        // Alice's entries 3 to 5 are the three refusals, after the notice, the first error and the
        // login answer; her own relay follows at 6.
        Assert.Equal(new object[] { "voice needs a length and a clip", "voice needs a length and a clip", "voice clip too long" },
            alice.Got.Skip(3).Take(3).Select(g => g.value));
        Assert.Equal(((ushort)GameMessageIds.Voice, (object)("alice", 1, 1250, "ABCDEF")), bob.Got[2]);
        Assert.Equal(bob.Got[2], alice.Got[6]);
        var big = ((string, int, int, string))bob.Got[3].value;
        // Hex text has two characters per byte, hence twice MaxVoiceBytes.
        Assert.Equal(("bob", 2, 40, GameServer.MaxVoiceBytes * 2), (big.Item1, big.Item2, big.Item3, big.Item4.Length));
        // The four refused voice messages are not counted, only the two relayed clips.
        Assert.Equal(2, m_server.VoiceCount);
        alice.Client.RefuseConnect();
        bob.Client.RefuseConnect();
    }

    [Fact]
    public void ServerInitiatedCloseSaysByeThenTheClientSeesTheClose()
    {
        var player = new Player(m_server);
        player.Client.SendMessage(GameMessageIds.Close, TcpSocketClient.emptyBytes);
        // Three entries: the connect notice, the server's farewell, and the client's own notice
        // 102 once the connection ends. The farewell has to arrive before the close is noticed.
        Assert.True(player.Until(() => player.Got.Count == 3));
        Assert.Equal(((ushort)GameMessageIds.Close, (object)"bye"), player.Got[1]);
        Assert.Equal(((ushort)102, (object)"receive error!"), player.Got[2]);
        Assert.Equal(SocketConnectState.OffLine, player.Client.connectState);
    }

    [Fact]
    public async Task ListServerHandsOutTheGameServerAddress()
    {
        const string key = "DevServicesTestKey-0123456789abc";
        var cdn = Directory.CreateTempSubdirectory("marlo-cdn-");
        try
        {
            // The callback receives the game server's address, so that server's port is settled
            // before the options for the HTTP services are built. Being declared inside the try
            // block, the services are disposed before the finally block deletes their folder.
            await using var embedded = await EmbeddedServices.StartAsync(game => new DevServicesOptions
            {
                CdnRoot = cdn.FullName,
                PostKey = key,
                GameServer = game,
            });
            using var http = new HttpClient();
            var request = EngineUtils.AesEncrypt("""["a","b","c","d","e"]""", key)!;
            var response = await http.PostAsync(embedded.Services.ListServerUrl, new StringContent(request, Encoding.UTF8));
            var answer = JsonNode.Parse(EngineUtils.AesDecrypt(await response.Content.ReadAsStringAsync(), key)!)!.AsArray();
            Assert.Equal(embedded.Game.Address, (string?)answer[1]);
            // Element 2 is a string that itself contains JSON, so it has to be parsed a second
            // time.
            var servers = JsonNode.Parse((string)answer[2]!)!.AsArray();
            // Both entries point at the one running game server and differ only in name and state.
            Assert.Equal(
                [$"一区 晨曦 · Dawn|{embedded.Game.Address}|open", $"二区 暮光 · Dusk|{embedded.Game.Address}|maintenance"],
                servers.Select(s => $"{s!["name"]}|{s["address"]}|{s["state"]}"));
            Assert.Equal($"127.0.0.1:{embedded.Game.EndPoint.Port}", embedded.Game.Address);
        }
        finally
        {
            cdn.Delete(true);
        }
    }
}
