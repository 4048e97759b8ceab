public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Hexfront");
        return 0;
    }
}
