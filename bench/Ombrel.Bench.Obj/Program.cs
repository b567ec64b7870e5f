/*
 * Picks the benchmark from the arguments: memory of one import, release of a model, or, for a
 * folder, parse throughput followed by the frame loop. The single-file modes return before the
 * folder run, so each has the process to itself. Exit code 0 means the run finished, 2 that the
 * arguments were not usable.
 */
using Ombrel.Bench.Obj;

// Usage: Ombrel.Bench.Obj <folder of .obj files> [<folder of the compiled drivers>]
//        Ombrel.Bench.Obj --memory <file.obj>
//        Ombrel.Bench.Obj --release <file.obj> [cycles]   (under a display: xvfb-run)
if (args is ["--memory", var model] && File.Exists(model))
{
    MemoryBench.Run(model, Console.Out);
    return 0;
}

// The pattern also asks that the file exists; a wrong path falls through to the folder check and
// ends in the usage message.
if (args is ["--release", var released, .. var rest] && File.Exists(released))
{
    ReleaseBench.Run(released, rest.Length > 0 ? int.Parse(rest[0], System.Globalization.CultureInfo.InvariantCulture) : 3, Console.Out);
    return 0;
}

if (args.Length < 1 || !Directory.Exists(args[0]))
{
    Console.Error.WriteLine("usage: Ombrel.Bench.Obj <folder of .obj files> [<folder of tinyobj_driver and assimp_driver>]");
    return 2;
}

// Smallest first, with equal sizes in name order, so the rows come in the same order on each run.
var files = Directory.GetFiles(args[0], "*.obj").OrderBy(f => new FileInfo(f).Length).ThenBy(f => f, StringComparer.Ordinal).ToList();
var driverFolder = args.Length > 1 ? args[1] : args[0];
NativeDriver[] drivers =
[
    new("tinyobjloader", Path.Combine(driverFolder, "tinyobj_driver")),
    new("assimp", Path.Combine(driverFolder, "assimp_driver")),
];

Console.WriteLine($"{Environment.ProcessorCount} cores, .NET {Environment.Version}");
Console.WriteLine();
Console.WriteLine("Parse throughput (median):");
Console.WriteLine();
ParseBench.Run(files, drivers, Console.Out);
Console.WriteLine();
Console.WriteLine("60 Hz frame loop during an import (parse and meshes in the background, objects built 4 meshes a frame):");
Console.WriteLine();
FrameLoopBench.Run(files, Console.Out);
return 0;
