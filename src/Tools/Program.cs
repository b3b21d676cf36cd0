using Curbside.Tools;

return args.Length > 0 && args[0] == "bench" ? BenchVerb.Run(args[1..]) : Usage();

static int Usage()
{
    Console.Error.WriteLine("usage: curbside-tools bench");
    return 2;
}
