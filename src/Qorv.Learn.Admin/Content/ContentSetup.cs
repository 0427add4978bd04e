/*
 * Registers the content editors, and the ContentWriter and UnusedFiles behind them, for
 * AddLearnConsoleServices.
 */
using Microsoft.Extensions.DependencyInjection;

namespace Qorv.Learn.Admin.Content;

/// <summary>The console's content side: catalogue, banners, messages, courses and lessons, resources.</summary>
public static class ContentSetup
{
    public static IServiceCollection AddContentEditors(this IServiceCollection services)
    {
        services.AddSingleton<UnusedFiles>();
        // A singleton can serve all requests because the database context is passed into each
        // call, not held.
        services.AddSingleton<ContentWriter>();
        services.AddSingleton<CategoryEditor>();
        services.AddSingleton<BannerEditor>();
        services.AddSingleton<MessageSender>();
        services.AddSingleton<CourseEditor>();
        services.AddSingleton<LessonTree>();
        services.AddSingleton<ResourceEditor>();
        return services;
    }
}
