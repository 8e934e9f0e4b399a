using Engine.Diagnostics;

namespace Quorvane.App;

public static class Program
{
    public static int Main()
    {
        using var sink = Log.AddSink(new ConsoleLogSink());
        Log.Info("Program: the window backend is not built yet");
        return 0;
    }
}
