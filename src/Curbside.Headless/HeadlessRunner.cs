namespace Curbside.Headless;

public static class HeadlessRunner
{
    public static int Run(string[] args, TextWriter output)
    {
        output.WriteLine("todo");
        return 0;
    }
}
