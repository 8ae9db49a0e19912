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
    private GameServer m_server = null!;

    public async Task InitializeAsync() => m_server = await GameServer.StartAsync();

    public async Task DisposeAsync() => await m_server.DisposeAsync();

    /// <summary>A connected client that records what it is handed, decoded as the sample messages lay out.</summary>
    private sealed class Player
    {
        public readonly TcpSocketClient Client = new() { strSocketName = ScoketType.Game };
        public readonly List<(ushort id, object value)> Got = new();

        public Player(GameServer server)
        {
            Client.onMessage = Take;
            Client.ConnectSocket(new TcpConnetData("127.0.0.1", server.EndPoint.Port));
            Assert.True(Until(() => Got.Count == 1));
            Assert.Equal(((ushort)101, (object)"Sus"), Got[0]);
        }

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

        public void Send(ushort id, Action<ByteWriter> body)
        {
            using var writer = new ByteWriter();
            body(writer);
            Client.SendMessage(id, writer.ToArray());
        }

        private void Take(ByteReader reader, ushort cmd)
        {
            object value = cmd switch
            {
                >= 101 and <= 104 => Second(reader),
                GameMessageIds.Login => (reader.ReadInt(), reader.ReadString(), reader.ReadInt()),
                GameMessageIds.Chat => (reader.ReadString(), reader.ReadString()),
                GameMessageIds.Ping => (reader.ReadInt(), reader.ReadLong()),
                GameMessageIds.Big => Copy(reader),
                _ => reader.ReadString(),
            };
            Got.Add((cmd, value));
        }

        private static string Second(ByteReader reader)
        {
            reader.ReadString();
            return reader.ReadString();
        }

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
        player.Send(GameMessageIds.Ping, w => w.WriteInt(1));
        player.Send(GameMessageIds.Login, w => w.WriteString("tester"));
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        player.Send(GameMessageIds.Ping, w => w.WriteInt(77));
        player.Client.SendMessage(GameMessageIds.Big, TcpSocketClient.emptyBytes);
        Assert.True(player.Until(() => player.Got.Count == 5));
        var after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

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
        Assert.True(alice.Until(() => alice.Got.Count == 2) && bob.Until(() => bob.Got.Count == 2));
        lurker.Send(GameMessageIds.Chat, w => w.WriteString("not yet"));
        alice.Send(GameMessageIds.Chat, w => w.WriteString("你好"));
        Assert.True(bob.Until(() => bob.Got.Count == 3));
        Assert.True(alice.Until(() => alice.Got.Count == 3));
        Assert.True(lurker.Until(() => lurker.Got.Count == 2));
        Assert.Equal(((ushort)GameMessageIds.Chat, (object)("alice", "你好")), bob.Got[2]);
        Assert.Equal(bob.Got[2], alice.Got[2]);
        Assert.Equal(((ushort)GameMessageIds.Error, (object)"login first"), lurker.Got[1]);
        foreach (var p in new[] { alice, bob, lurker })
        {
            p.Client.RefuseConnect();
        }
    }

    [Fact]
    public void ServerInitiatedCloseSaysByeThenTheClientSeesTheClose()
    {
        var player = new Player(m_server);
        player.Client.SendMessage(GameMessageIds.Close, TcpSocketClient.emptyBytes);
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
            Assert.Equal($"127.0.0.1:{embedded.Game.EndPoint.Port}", embedded.Game.Address);
        }
        finally
        {
            cdn.Delete(true);
        }
    }
}
