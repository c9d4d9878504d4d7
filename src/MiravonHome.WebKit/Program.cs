using System.Runtime.InteropServices;
using MiravonHome.WebKit;

// MiravonHome.WebKit --url ADDRESS [--title T] [--bar-color #RRGGBB] …  (the options CompanionOptions reads)
// MiravonHome.WebKit --probe [LIBRARY…]: exit code 0 when GTK 3 and WebKitGTK (or the libraries named) load on this
// machine, 3 (the missing one on standard error) otherwise.
// Events go to standard output, one JSON line each. On standard input a line "show" brings the windows to the front;
// a line "close", or the input's end (the program that started this one went away), closes every window. With
// --screenshot the input is not read.

if (args.Length >= 1 && args[0] == "--probe")
{
    foreach (var lib in args.Length > 1 ? args[1..] : Libraries.Needed)
    {
        if (!NativeLibrary.TryLoad(lib, out _))
        {
            Console.Error.WriteLine("missing " + lib);
            return ExitCodes.NoWebKit;
        }
    }
    Console.Out.WriteLine("ok");
    return 0;
}

CompanionOptions options;
try
{
    options = CompanionOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Out.WriteLine(new CompanionEvent(CompanionEvent.Failed, "", e.Message).ToLine());
    return ExitCodes.BadStart;
}

var output = Console.Out;
var windows = new SurveyWindows(options, e => output.WriteLine(e.ToLine()));
var input = new Thread(() =>
{
    string? line;
    while ((line = Console.In.ReadLine()) != null && line.Trim() != "close")
        if (line.Trim() == "show") windows.RequestShow();
    windows.RequestClose();
}) { IsBackground = true, Name = "requests" };
// A check run (a picture, then the end) closes by itself; it is often started with nothing on its input.
if (options.Screenshot.Length == 0) input.Start();
try
{
    return windows.Run();
}
catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
{
    Console.Out.WriteLine(new CompanionEvent(CompanionEvent.Failed, options.Url, "WebKitGTK could not be loaded: " + e.Message).ToLine());
    return ExitCodes.NoWebKit;
}
