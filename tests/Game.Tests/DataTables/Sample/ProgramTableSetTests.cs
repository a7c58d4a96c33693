/*
 * Checks the table files that lie beside the running program: the built-in base tables load from
 * the default path, and the sample set loads in full through SampleTables.LoadTableSet. Damaged
 * copies of the set are made in a TableSandbox, and each has to fail under the right name. One
 * test also guards the direction of dependency between the game and the sample content. xUnit
 * creates the class anew for each test case, so no case sees another's sandbox.
 */
using Game.DataTables;
using Sample;

namespace Game.Tests.DataTables.Sample;

/// <summary>The table files the build places beside a program that uses the sample content (this test program is one).</summary>
public sealed class ProgramTableSetTests : IDisposable
{
    private readonly TableSandbox _box = new();

    public void Dispose() => _box.Dispose();

    [Fact]
    public void The_game_knows_nothing_of_the_sample_content()
    {
        // The list comes from the compiled assembly and holds what its code refers to, so a
        // project reference that no code uses would not show up here.
        var game = typeof(DataTableManager).Assembly;
        Assert.DoesNotContain(game.GetReferencedAssemblies(), a => a.Name == typeof(SampleTables).Assembly.GetName().Name);
    }

    [Fact]
    public void The_early_load_finds_the_built_in_base_tables_where_the_build_put_them()
    {
        // Default settings: the built-in folder beside the program; no table folder downloaded yet.
        var settings = new DataTableSettings { TablePath = Path.Combine(_box.Root, "not-downloaded") };
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "BuiltInTables"), settings.BuiltInTablePath);

        var result = new DataTableManager(settings).InitializeBaseTables();

        Assert.True(result.Success, string.Join(", ", result.Sources));
        Assert.All(DataTableCatalog.BaseTables, t => Assert.Equal(BaseTableSource.BuiltIn, result.Sources[t.Name]));
    }

    [Fact]
    public void The_sample_table_set_beside_the_program_loads_in_full_with_its_digests()
    {
        var tables = new DataTableManager(_box.Settings);

        var result = SampleTables.LoadTableSet(tables);

        Assert.True(result.Success, result.FailedTable);
        Assert.Equal(DataTableCatalog.LoadOrder.Count, result.LoadedCount);
        // An item leads to its own kind of row through ItemTypeId: the car item to a vehicle, the
        // driver item to a driver. Their prefabs have to be the ones RaceModelTemplates names.
        var car = tables.GetDataTableOrNull<ItemDataTable>(SampleTables.SetCarItem)!;
        var vehicle = tables.GetDataTableOrNull<VehicleDataTable>(car.ItemTypeId)!;
        Assert.Equal(RaceModelTemplates.CarPrefab, vehicle.Prefab);
        var driver = tables.GetDataTableOrNull<ItemDataTable>(SampleTables.SetDriverItem)!;
        Assert.Equal(RaceModelTemplates.DriverPrefab, tables.GetDataTableOrNull<DriverDataTable>(driver.ItemTypeId)!.Prefab);
    }

    [Theory]
    [InlineData("no folder")]
    [InlineData("no version list")]
    [InlineData("unreadable version list")]
    [InlineData("a file that does not match its digest")]
    public void A_damaged_sample_table_set_fails_its_load_and_says_where(string damage)
    {
        // In the "no folder" case the path is passed on without being created. The other cases
        // start from a full copy of the good set, so that one thing alone is wrong.
        var folder = Path.Combine(_box.Root, "set");
        if (damage != "no folder")
        {
            Directory.CreateDirectory(folder);
            foreach (var file in Directory.EnumerateFiles(SampleTables.Folder)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        }

        var version = Path.Combine(folder, DataTableDownloader.VERSION_FILE_NAME);
        // A missing folder, a missing list and an unreadable list are all reported under the
        // version file's name; the digest case replaces this with the name of the table.
        string expected = DataTableDownloader.VERSION_FILE_NAME;
        switch (damage)
        {
            case "no version list":
                File.Delete(version);
                break;
            case "unreadable version list":
                File.WriteAllBytes(version, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17]);
                break;
            case "a file that does not match its digest":
                var first = DataTableCatalog.LoadOrder[0];
                // The second table's file takes the place of the first, so the file exists and is
                // intact but has the wrong content. Only the digest comparison is meant to catch
                // it.
                File.Copy(Path.Combine(folder, DataTableCatalog.LoadOrder[1].FileName), Path.Combine(folder, first.FileName), overwrite: true);
                expected = first.Name;
                break;
        }

        var result = SampleTables.LoadTableSet(new DataTableManager(_box.Settings), folder);

        Assert.False(result.Success);
        Assert.Equal(expected, result.FailedTable);
    }
}
