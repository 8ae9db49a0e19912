namespace Marlo.Content;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("marlo-content: no commands yet");
        return 2;
    }
}
