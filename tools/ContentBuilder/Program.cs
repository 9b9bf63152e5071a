/// <summary>
/// Turns the readable sources under a content folder into the package tree and the update server's tree:
/// <c>ContentBuilder &lt;contentDir&gt; &lt;outDir&gt;</c>. Refuses bad data with the table, row and field, and then writes nothing.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: ContentBuilder <contentDir> <outDir>");
            return 2;
        }
        var result = Builder.Run(args[0], args[1]);
        foreach (var error in result.Errors) Console.Error.WriteLine("error: " + error);
        if (!result.Ok)
        {
            Console.Error.WriteLine($"content refused: {result.Errors.Count} error(s); nothing written");
            return 1;
        }
        Console.WriteLine($"content built into {Path.GetFullPath(args[1])}: {result.FilesListed} files listed");
        return 0;
    }
}
