using System.Globalization;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Prefs;

// write PATH KEY: writes 1, 2, 3… under KEY as fast as a frame loop would, printing each value once it is set.
// set PATH KEY VALUE: writes one text value and exits normally.
// get PATH KEY: prints the text value.
// crash LOG: throws on a thread of its own with the app's crash log installed.
// kill ROUNDS PATH [SEED]: kills a writing probe ROUNDS times and checks the store each time (exit 1 if a round failed).
if (args[0] == "kill")
{
    return KillRounds.Run(int.Parse(args[1], CultureInfo.InvariantCulture), args[2], args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 1) == 0 ? 0 : 1;
}

if (args[0] == "crash")
{
    var crashLog = new DebugLog();
    var writer = new LogWriter(args[1], Console.Out);
    crashLog.AddSink(writer.Enqueue);
    CrashLog.Install(crashLog, writer);
    crashLog.Write("before the fault");
    var thread = new Thread(() => throw new InvalidDataException("fault on purpose")) { Name = "probe worker" };
    thread.Start();
    thread.Join();
    return 0;
}

var log = new DebugLog();
log.AddSink(Console.Error.WriteLine);
using var store = new FilePreferenceStore(args[1], log);
switch (args[0])
{
    case "write":
        for (var i = 1; ; i++)
        {
            store.SetInt(args[2], i);
            store.SetString(args[2] + "Text", new string('x', i % 500));
            if (i % 100 == 0)
            {
                Console.WriteLine(i.ToString(CultureInfo.InvariantCulture));
                await Task.Delay(1);
            }
        }

    case "set":
        store.SetString(args[2], args[3]);
        break;
    case "get":
        Console.WriteLine(store.GetString(args[2]));
        break;
}

return 0;
