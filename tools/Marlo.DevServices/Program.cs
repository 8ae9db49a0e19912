namespace Marlo.DevServices;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("marlo-devservices: no commands yet");
        return 2;
    }
}
