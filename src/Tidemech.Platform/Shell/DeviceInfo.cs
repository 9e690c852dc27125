namespace Tidemech.Platform.Shell;

/// <summary>What the platform reports about the device: its model name and the operating system's name and version.</summary>
public sealed record DeviceInfo(string Model, string OperatingSystem)
{
    public static DeviceInfo Current()
    {
        string model = Environment.MachineName;
        try
        {
            const string productFile = "/sys/devices/virtual/dmi/id/product_name";
            if (File.Exists(productFile))
            {
                string text = File.ReadAllText(productFile).Trim();
                if (text.Length > 0)
                {
                    model = text;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }

        return new DeviceInfo(model, System.Runtime.InteropServices.RuntimeInformation.OSDescription);
    }
}
