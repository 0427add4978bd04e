using com.qorv.game;

namespace Qorv.Learn.Tests.Integration;

/// <summary>
/// Tests that go through the controller registry (a process-wide instance) run one at a time
/// and apart from the parallel test classes.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BackendCollection
{
    public const string Name = "Backend";

    /// <summary>A fresh registry holding the transport controllers and the feature controllers, pointed at <paramref name="baseUrl"/>.</summary>
    public static ControllerManagerManager StartRegistry(string baseUrl)
    {
        var registry = new ControllerManagerManager();
        registry.OfferAll(new[]
        {
            typeof(LoginManager), typeof(HttpRequestManager), typeof(HomeManagerManager), typeof(CookieManager),
            typeof(CourseManagerManager), typeof(StudyResourceManagerManager), typeof(ExaminationManager),
            typeof(MyCollectionManager), typeof(MyWrongQuestionManager), typeof(CategoryAPI),
        });
        registry.Init();
        registry.GetController<HttpRequestManager>(ControllerManagerEnum.HttpRequest)!.baseUrl = baseUrl.TrimEnd('/');
        return registry;
    }
}
