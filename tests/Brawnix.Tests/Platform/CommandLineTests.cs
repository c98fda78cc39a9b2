using Brawnix.Platform;

namespace Brawnix.Tests.Platform;

public class CommandLineTests
{
    [Fact]
    public void Options_come_in_any_order_with_the_verb_first()
    {
        var c = CommandLine.Parse(["sim", "--seed", "7", "--data-dir", "d", "--scenario", "idle", "--seconds", "2.5"], out var err);
        Assert.Null(err);
        Assert.NotNull(c);
        Assert.Equal("sim", c!.Verb);
        Assert.Equal(7, c.Seed);
        Assert.Equal("d", c.DataDir);
        Assert.Equal("idle", c.Scenario);
        Assert.Equal(2.5f, c.Seconds);
    }

    [Fact]
    public void No_arguments_means_play()
    {
        var c = CommandLine.Parse([], out _);
        Assert.Equal("play", c!.Verb);
        Assert.False(c.Dev);
    }

    [Theory]
    [InlineData("unknown command", "fly")]
    [InlineData("--seed needs an integer", "--seed", "abc")]
    [InlineData("--seed needs an integer", "--seed")]
    [InlineData("--seconds needs", "sim", "--scenario", "idle", "--seconds", "-3")]
    [InlineData("--seconds needs", "sim", "--scenario", "idle", "--seconds", "NaN")]
    [InlineData("sim needs --scenario", "sim")]
    [InlineData("shot needs", "shot", "--screen", "title")]
    [InlineData("unknown option", "--turbo")]
    [InlineData("--data-dir needs", "--data-dir", "--dev")]
    public void Malformed_command_lines_are_refused_with_a_reason(string reason, params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var err));
        Assert.Contains(reason, err);
    }
}
