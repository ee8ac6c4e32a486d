using System.Globalization;
using FrameTimes;

// Frame times of the game in a real window, against a bare Raylib-cs window, side by side.
//   xvfb-run -a -s "-screen 0 1280x1024x24 -nolisten tcp" dotnet run -c Release --project bench/FrameTimes -- \
//       --game after=src/Invaders/bin/Release/net10.0/Invaders.dll [--game before=<other Invaders.dll>] [--rounds 5]
//       [--game player=release/linux-x64/Invaders]  (a published build is started as it is)
//       [--ad-port 0] [--display :99] [--keep] [--built-in-server]
if (args.Length >= 3 && args[0] == "bare")
    return BareWindow.Run(args[1], double.Parse(args[2], CultureInfo.InvariantCulture));

// The bare window's launch touches nothing of the bench (its ad server, its process control), so its start-up
// is that of a bare Raylib-cs program.
return FrameBench.RunAsync(args).GetAwaiter().GetResult();
