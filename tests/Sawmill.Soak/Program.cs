using Sawmill.Soak;

// soak ...: many seeds of the random player (see SoakCommand); kill-child ...: the kill test's child (see KillChild).
return args switch
{
    ["soak", .. var rest] => SoakCommand.Run(rest, Console.Out),
    ["kill-child", .. var rest] => KillChild.Run(rest, Console.In, Console.Out),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine($"usage: Sawmill.Soak {SoakCommand.Usage}\n       Sawmill.Soak {KillChild.Usage}");
    return 2;
}
