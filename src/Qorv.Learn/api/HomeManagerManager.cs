/*
 * Fetches the home page's categories, front data and banner pages, each with one request through
 * WebUtils whose payload is returned as a task. Calls are independent and keep nothing between
 * them.
 */
namespace com.qorv.game
{
    /// <summary>The home page's backend calls: categories, banners and the front data.</summary>
    [ControlerManager(ControllerManagerEnum.Home)]
    public class HomeManagerManager : SingletonI<HomeManagerManager>, IControlerManager
    {
        public Task<List<Category>?> getCategoryList(int id, int type)
        {
            DebugUtil.Log("getCategoryList");
            return WebUtils.WebRequest<List<Category>>("/frontIndex/getCategoryList", "GET",
                FormEncoder.Stringify(new { id, type }));
        }

        /// <summary>
        /// Takes no parameters, so the request text is empty.
        /// </summary>
        public Task<FrontData?> getFrontData() =>
            WebUtils.WebRequest<FrontData>("/frontIndex/getFrontData", "GET", "");

        public Task<Page<Banner>?> BannerGetPageList(int current, int size, int status) =>
            WebUtils.WebRequest<Page<Banner>>("/banner/getPageList", "POST",
                FormEncoder.Stringify(new { current, size, status }));

        /// <summary>
        /// Sends the same fields and reads the same reply type as BannerGetPageList; only the path
        /// differs.
        /// </summary>
        public Task<Page<Banner>?> resourceCentergetPageList(int current, int size, int status) =>
            WebUtils.WebRequest<Page<Banner>>("/resourceCenter/getPageList", "POST",
                FormEncoder.Stringify(new { current, size, status }));
    }
}
