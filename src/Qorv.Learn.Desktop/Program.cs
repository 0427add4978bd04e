/*
 * Hands the command line to DesktopApp.Main and returns its result.
 */
using Qorv.Learn.Desktop;

return DesktopApp.Main(args);
