namespace Brawnix.Platform;

/// <summary>The device's local date and time, behind an interface so tests can choose the day.</summary>
public interface ICalendar
{
    DateTime Now { get; }
}

public sealed class SystemCalendar : ICalendar
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A calendar that says whatever it is told; for tests and scripted runs.</summary>
public sealed class FixedCalendar : ICalendar
{
    public FixedCalendar(DateTime now) => Now = now;
    public DateTime Now { get; set; }
    public void AddDays(double days) => Now = Now.AddDays(days);
}

public static class Calendar
{
    static ICalendar current = new SystemCalendar();

    public static ICalendar Current
    {
        get => current;
        set => current = value ?? new SystemCalendar();
    }

    /// <summary>Local date and time now.</summary>
    public static DateTime Now => current.Now;

    /// <summary>Local calendar date, time of day dropped.</summary>
    public static DateTime Today => current.Now.Date;
}
