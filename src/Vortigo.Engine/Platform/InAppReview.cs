namespace Vortigo.Engine.Platform;

/// <summary>An asynchronous step of the store's in-app review: done once the platform answers.</summary>
public sealed class ReviewOperation<T>
{
    public bool IsDone { get; private set; }
    /// <summary>"NoError" when it worked, else the platform's error code name.</summary>
    public string Error { get; private set; } = "NoError";
    public T? Result { get; private set; }
    public bool Failed => IsDone && Error != "NoError";

    public void Complete(T? result) { Result = result; IsDone = true; }
    public void Fail(string error) { Error = string.IsNullOrEmpty(error) ? "Unknown" : error; IsDone = true; }
}

/// <summary>Handle of one granted review flow.</summary>
public sealed record ReviewInfo(string Token);

/// <summary>The store's in-app review service (a sheet drawn by the system). The desktop has none.</summary>
public interface IInAppReview
{
    ReviewOperation<ReviewInfo> RequestReviewFlow();
    ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info);
}
