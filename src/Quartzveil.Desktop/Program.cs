namespace Quartzveil.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            return GameCommandLine.Run(args);
        }
        catch (Exception e)
        {
            // Not 1 or 2: those say a scenario or the content failed, and this is the program's own fault.
            Console.Error.WriteLine("quartzveil: unexpected error: " + e);
            return 3;
        }
    }
}
