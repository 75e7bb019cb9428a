using Quartzveil.Engine;

namespace Quartzveil.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            return GameCommandLine.Run(args);
        }
        catch (StartRefusedException e)
        {
            Console.Error.WriteLine("quartzveil: " + Printable.Escape(e.Message));
            return 2;
        }
        catch (Exception e)
        {
            // The player gets one line; the trace goes to the log for whoever looks into it.
            // Not 1 or 2: those say a scenario or the content failed, and this is the program's own fault.
            var where = GameSession.RecordCrash(e);
            var first = e.Message.Split('\n')[0].Trim();
            Console.Error.WriteLine($"quartzveil: unexpected error ({e.GetType().Name}: {Printable.Escape(first)}); "
                                    + (where is null ? "no log could be written." : $"the details are in {where}."));
            return 3;
        }
    }
}
