using System.Globalization;
using ScrapHook.FormatFuzz;

// Feeds hostile replay files, pictures and sounds to the game's readers, one child process per input under a time and
// memory bound, and reports every input that crashed, hung or was taken without a word.
//   run [--seed S] [--count N] [--jobs J] [--only replay|picture|sound] [--folder F] [--recording R]
//   child replay|picture|sound FILE    one input through the real entry point (what run starts)
if (args.Length == 3 && args[0] == "child")
{
    return args[1] switch
    {
        "replay" => Child.Replay(args[2]),
        "picture" => Child.Picture(args[2]),
        "sound" => Child.Sound(args[2]),
        _ => 64,
    };
}

var options = new Campaign.Options();
var first = args.Length > 0 && args[0] == "run" ? 1 : 0;
for (var i = first; i < args.Length; i += 2)
{
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (value is null ? "" : args[i])
    {
        case "--seed":
            options.Seed = int.Parse(value!, CultureInfo.InvariantCulture);
            break;
        case "--count":
            options.Count = int.Parse(value!, CultureInfo.InvariantCulture);
            break;
        case "--jobs":
            options.Jobs = int.Parse(value!, CultureInfo.InvariantCulture);
            break;
        case "--only":
            options.Only = value;
            break;
        case "--folder":
            options.Folder = value!;
            break;
        case "--recording":
            options.Recording = value!;
            break;
        default:
            Console.Error.WriteLine("usage: run [--seed S] [--count N] [--jobs J] [--only replay|picture|sound] [--folder F] [--recording R]");
            return 2;
    }
}

return Campaign.Run(options, Console.WriteLine);
