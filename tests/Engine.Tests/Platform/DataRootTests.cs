/*
 * Checks how Application.DataRoot is worked out: the product's name in lower case under the local
 * application data folder, or the folder held by the environment variable that DataRootVariable
 * names.
 */
namespace BingoHall.Engine.Tests.Platform;

public class DataRootTests
{
    [Fact]
    public void TheDataRootIsTheProductsFolderUnlessTheVariableTheGameNamesPointsElsewhere()
    {
        using var host = new HeadlessHost();
        // A name no real environment has set.
        string variable = "ENGINE_TEST_DATA_" + Guid.NewGuid().ToString("N");
        string moved = Path.Combine(host.DataRoot, "moved");
        Environment.SetEnvironmentVariable(variable, moved);
        try
        {
            Application.ProductName = "Test Product";
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(local)) local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");

            // Null drops the host's root, so the next read works it out again.
            Application.DataRoot = null!;
            Assert.Null(Application.DataRootVariable);
            Assert.Equal(Path.Combine(local, "test product"), Application.DataRoot);

            Application.DataRootVariable = variable;
            Application.DataRoot = null!;
            Assert.Equal(Path.GetFullPath(moved), Application.DataRoot);
        }
        finally
        {
            Environment.SetEnvironmentVariable(variable, null);
            // The root is static: put back for the host's disposal and later tests.
            Application.DataRoot = host.DataRoot;
        }
    }
}
