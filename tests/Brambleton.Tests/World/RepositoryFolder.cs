namespace Brambleton.Tests.World;

/// <summary>The checkout the tests were built from: the folder that holds Brambleton.slnx.</summary>
public static class RepositoryFolder
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Brambleton.slnx")))
                {
                    return dir.FullName;
                }
            }

            throw new InvalidOperationException("The repository root is not above " + AppContext.BaseDirectory);
        }
    }
}
