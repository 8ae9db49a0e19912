using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Marlo.Core;
using Marlo.Engine;

// Usage: Marlo.Client.ConnectRace <rounds> <seed>
// Every round starts a connect to a loopback listener and closes the attempt 0 to 400 µs later, so the
// close lands before, during or after the connect completion: by a close on request, by the connect
// time-out, or by a new attempt that is then closed on request. Once the completion has run, the round
// checks that the state after a close is not Connected and that no 101 follows the attempt's end report.
// A fault the receive thread caught and logged breaks the run too: contained is not mended.
// Prints "ok <rounds> ..." and exits 0 when every round held; prints the round and exits 1 when one broke.
Log.ConfigureConsole(false);
var faults = new ConcurrentQueue<string>();
Log.MessageReceivedThreaded += (message, _, type) =>
{
    if (type is LogType.Error or LogType.Exception)
    {
        faults.Enqueue(message);
    }
};
var rounds = int.Parse(args[0]);
var random = new Random(int.Parse(args[1]));

var listener = new TcpListener(IPAddress.Loopback, 0);
listener.Start(1024);
var port = ((IPEndPoint)listener.LocalEndpoint).Port;
var accepted = new ConcurrentQueue<Socket>();
var acceptor = new Thread(() =>
{
    try
    {
        while (true)
        {
            accepted.Enqueue(listener.AcceptSocket());
        }
    }
    catch (SocketException)
    {
        // The listener stopped at the end of the run.
    }
})
{ IsBackground = true };
acceptor.Start();

var outcomes = new Dictionary<string, int>();
for (var round = 0; round < rounds; round++)
{
    var events = new List<ushort>();
    var client = new TcpSocketClient { strSocketName = ScoketType.Game };
    client.onMessage = (_, cmd) => events.Add(cmd);
    var target = new TcpConnetData("127.0.0.1", port);
    var kind = round % 3;
    client.ConnectSocket(target);
    Spin(random.Next(0, 400));
    switch (kind)
    {
        case 0:
            client.RefuseConnect();
            break;
        case 1:
            // The first pump counts a whole time-out, the second acts on it: unless the connect won.
            client.Update(0, TcpSocketClient.fltConnectTimeOut);
            client.Update(0, TcpSocketClient.fltConnectTimeOut);
            break;
        default:
            client.ConnectSocket(target);
            Spin(random.Next(0, 400));
            client.RefuseConnect();
            break;
    }
    if (!Settle(client))
    {
        return Fail(round, "a connect completion never finished", events, client);
    }
    var state = client.connectState;
    client.Update(0, 0);
    var end = events.FindIndex(id => id is 102 or 103 or 104);
    if (end >= 0 && events.Skip(end).Contains((ushort)101))
    {
        return Fail(round, "101 after the end report", events, client);
    }
    if (faults.TryPeek(out var fault))
    {
        return Fail(round, "logged: " + fault, events, client);
    }
    string outcome;
    if (kind == 1 && state == SocketConnectState.Connected)
    {
        // The connect completed before the time-out acted: no close happened.
        if (!events.SequenceEqual(new ushort[] { 101 }))
        {
            return Fail(round, "connected without exactly one 101", events, client);
        }
        outcome = "connected-first";
        client.RefuseConnect();
    }
    else
    {
        var expectedState = kind == 1 ? SocketConnectState.ConnectFail : SocketConnectState.Disconnect;
        var expectedEnd = kind == 1 ? (ushort)104 : (ushort)103;
        if (state != expectedState || events.Count == 0 || events[^1] != expectedEnd)
        {
            return Fail(round, "state " + state + " after the close", events, client);
        }
        outcome = events.Contains((ushort)101) ? "closed-after-101" : "closed-before-101";
    }
    outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
    while (accepted.TryDequeue(out var socket))
    {
        socket.Dispose();
    }
}
listener.Stop();
Console.Out.WriteLine("ok " + rounds + " " + string.Join(" ", outcomes.OrderBy(o => o.Key).Select(o => o.Key + "=" + o.Value)));
return 0;

static void Spin(int microseconds)
{
    var until = Stopwatch.GetTimestamp() + microseconds * Stopwatch.Frequency / 1_000_000;
    while (Stopwatch.GetTimestamp() < until)
    {
        Thread.SpinWait(20);
    }
}

// The completion runs on a pool thread; the round's verdict waits for it (60 s is only a safety limit).
static bool Settle(TcpSocketClient client)
{
    var watch = Stopwatch.StartNew();
    while (client.intPendingConnects > 0)
    {
        if (watch.Elapsed.TotalSeconds > 60)
        {
            return false;
        }
        Thread.Yield();
    }
    return true;
}

static int Fail(int round, string what, List<ushort> events, TcpSocketClient client)
{
    Console.Out.WriteLine("round " + round + ": " + what + "; events " + string.Join(",", events) + ", state " + client.connectState);
    return 1;
}
