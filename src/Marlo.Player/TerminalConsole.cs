using Marlo.Core;

namespace Marlo.Player;

/// <summary>
/// "--console": reads Lua lines from standard input on a thread of its own and queues them for the main
/// thread, which runs each at the next frame; the answers go to standard output. The end of the input
/// ends the reading, not the game.
/// </summary>
public static class TerminalConsole
{
    public static void Start(LuaConsole console, TextReader input, TextWriter output)
    {
        console.onOutput = answer =>
        {
            if (answer.Length > 0)
            {
                output.WriteLine(answer);
                output.Flush();
            }
        };
        var reader = new Thread(() =>
        {
            try
            {
                for (var line = input.ReadLine(); line != null; line = input.ReadLine())
                {
                    console.Enqueue(line);
                }
            }
            catch (IOException)
            {
                // The terminal went away: there is nothing more to read.
            }
        })
        {
            IsBackground = true,
            Name = "console input",
        };
        reader.Start();
    }
}
