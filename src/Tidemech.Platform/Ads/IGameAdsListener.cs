namespace Tidemech.Platform.Ads;

/// <summary>Receives the second network's reports, always on the main thread from the frame loop.</summary>
public interface IGameAdsListener
{
    void OnReady(string placement);

    void OnError(string message);

    void OnStart(string placement);

    void OnFinish(string placement, ShowResult result);
}
