/*
 * Pins where DataLogicValue takes its numbers from: constants, or the loaded configuration when
 * the product name is exactly the test edition's. A FrameHost sets the product name, Bootstrap.Run
 * loads the configuration, and the static properties are then read. A configuration file must
 * therefore be written before Bootstrap.Run, while changes through Helper.Data() come after it.
 */
using MiravonHome.Frame;

namespace MiravonHome.Tests.Frame;

public class DataLogicValueTests
{
    /// <summary>
    /// Other case, a suffix or a leading space is enough to miss the test edition, so these near
    /// matches get the constants too.
    /// </summary>
    [Theory]
    [InlineData("Zuvo")]
    [InlineData("zuvo test")]
    [InlineData("Zuvo test 2")]
    [InlineData(" Zuvo test")]
    [InlineData("NorquelsApp")]
    public void Other_editions_use_the_fixed_values_whatever_the_configuration_holds(string product)
    {
        using var h = new FrameHost(productName: product);
        Bootstrap.Run();
        Helper.Data().rest_weight = 0.9f;
        Helper.Data().still_check = 0.5;
        Assert.Equal(1f, DataLogicValue.rest_weight);
        Assert.Equal(0.3f, DataLogicValue.min_work);
        Assert.Equal((double)0.01f, DataLogicValue.still_check);
        // The constant is a float widened to double, hence 0.00999999977… here, whereas the
        // configured value in the test edition is the double 0.01.
        Assert.Equal(0.009999999776482582, DataLogicValue.still_check, 15);
        Assert.Equal(0.15f, DataLogicValue.min_work_for_rep_counting);
    }

    [Fact]
    public void The_test_edition_reads_a_first_start_configuration_anew_at_each_access()
    {
        using var h = new FrameHost(productName: "Zuvo test");
        Bootstrap.Run();
        Assert.Equal(0.3f, DataLogicValue.rest_weight);
        Assert.Equal(0.6f, DataLogicValue.min_work);
        Assert.Equal(0.75f, DataLogicValue.up_transation_weight);
        Assert.Equal(0.01, DataLogicValue.still_check);
        // Changed after earlier reads, so a value cached at start-up would fail the next assert.
        Helper.Data().min_massimal_rep = 7;
        Assert.Equal(7, DataLogicValue.min_massimal_rep);
    }

    [Fact]
    public void The_test_edition_takes_initial_values_for_keys_the_file_lacks()
    {
        using var h = new FrameHost(productName: "Zuvo test");
        Directory.CreateDirectory(h.Media);
        File.WriteAllText(h.ConfigFile, "{\"min_work\":0.8}");
        Bootstrap.Run();
        Assert.Equal(0.1f, DataLogicValue.min_rest);
        Assert.Equal(0.8f, DataLogicValue.min_work);
    }

    [Fact]
    public void Worker_threads_read_the_configured_values_without_a_scene_search()
    {
        using var h = new FrameHost(productName: "Zuvo test");
        Bootstrap.Run();
        float seen = 0;
        Exception? failure = null;
        var t = new Thread(() =>
        {
            // An exception escaping a thread would end the test process, so it is caught here and
            // asserted after Join.
            try { seen = DataLogicValue.rest_weight; }
            catch (Exception e) { failure = e; }
        });
        t.Start();
        t.Join();
        Assert.Null(failure);
        Assert.Equal(0.3f, seen);
    }

    [Fact]
    public void Before_the_start_up_every_value_is_fixed()
    {
        // Bootstrap.Run is left out on purpose: even with the test edition's name the constant 1
        // is returned, not the configured 0.3.
        using var h = new FrameHost(productName: "Zuvo test");
        Assert.Equal("", Helper.appName);
        Assert.Equal(1f, DataLogicValue.rest_weight);
        Assert.Equal(25f, DataLogicValue.work_percentage_minimum);
    }
}
