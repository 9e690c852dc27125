namespace Tidemech.Desktop.Settings;

/// <summary>How an options row changes: by steps either way (minus and plus), by turning on and off, or by opening a page of its own.</summary>
public enum OptionChange
{
    Steps,
    Toggle,
    Page,
}
