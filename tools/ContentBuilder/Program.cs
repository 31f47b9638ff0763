namespace ContentBuilder;

static class Program
{
    static int Main(string[] args)
    {
        Console.WriteLine("ContentBuilder: nothing to build yet.");
        return 0;
    }
}
