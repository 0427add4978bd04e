using System.Numerics;
using Qorv.Engine;
using Qorv.Engine.EventSystems;

namespace com.qorv.game
{
    // Zooming and moving the page: the keys' and buttons' steps, Ctrl with the wheel, a pinch of two
    // fingers, a drag of a zoomed page; a swipe turns the page when there is nothing to move.
    public partial class PdfView
    {
        [NotSerialized] float _dragStartX;
        [NotSerialized] bool _moved;
        [NotSerialized] bool _pinched;
        [NotSerialized] readonly Dictionary<int, Vector2> _pointers = new();
        [NotSerialized] float _pinchDistance;
        [NotSerialized] float _pinchZoom;

        public void ZoomIn() => ZoomTo(_zoom.Zoom * PdfZoom.Step, Vector2.Zero);

        public void ZoomOut() => ZoomTo(_zoom.Zoom / PdfZoom.Step, Vector2.Zero);

        /// <summary>The whole page, centred.</summary>
        public void FitPage()
        {
            if (!_sizes.ContainsKey(CurrentPage)) return;
            _zoom.FitPage();
            Layout(redraw: true);
        }

        /// <summary>The page as wide as the view, from its top.</summary>
        public void FitWidth()
        {
            if (!_sizes.ContainsKey(CurrentPage)) return;
            _zoom.FitWidth();
            Layout(redraw: true);
        }

        /// <summary>Zooms keeping the point <paramref name="focus"/> (area units from its centre) in place.</summary>
        public void ZoomTo(float zoom, Vector2 focus)
        {
            if (!_sizes.ContainsKey(CurrentPage) || ShownPage < 0 && _badPages.Contains(CurrentPage)) return;
            _zoom.ZoomTo(zoom, focus);
            Layout(redraw: true);
        }

        /// <summary>A screen point as area units from the area's centre.</summary>
        Vector2 FromAreaCentre(Vector2 screen)
        {
            var rect = Area.WorldRect;
            var scale = Area.LossyScale.X;
            if (scale <= 0) scale = 1;
            return (screen - new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2)) / scale;
        }

        float UnitsPerPixel => Area.LossyScale.X > 0 ? 1 / Area.LossyScale.X : 1;

        /// <summary>Ctrl with the wheel zooms about the pointer; the wheel alone moves a page larger than the view.</summary>
        public void OnScroll(PointerEventData eventData)
        {
            if (PageCount == 0) return;
            if (Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl))
            {
                ZoomTo(_zoom.Zoom * MathF.Pow(PdfZoom.Step, eventData.ScrollDelta.Y), FromAreaCentre(eventData.Position));
                return;
            }
            if (!_zoom.CanPan) return;
            // A notch turned away from the student shows what is above.
            _zoom.PanBy(new Vector2(-eventData.ScrollDelta.X, -eventData.ScrollDelta.Y) * 80);
            Layout(redraw: false);
        }

        public void OnPointerDown(PointerEventData eventData)
        {
            _pointers[eventData.PointerId] = eventData.Position;
            if (_pointers.Count == 2)
            {
                _pinched = true;
                _pinchDistance = PinchDistance();
                _pinchZoom = _zoom.Zoom;
            }
        }

        public void OnPointerUp(PointerEventData eventData)
        {
            _pointers.Remove(eventData.PointerId);
            if (_pointers.Count < 2) _pinchDistance = 0;
        }

        float PinchDistance()
        {
            var points = _pointers.Values.Take(2).ToArray();
            return Vector2.Distance(points[0], points[1]);
        }

        public void OnBeginDrag(PointerEventData eventData)
        {
            _dragStartX = eventData.Position.X;
            _moved = false;
            if (_pointers.Count < 2) _pinched = false;
        }

        public void OnDrag(PointerEventData eventData)
        {
            _pointers[eventData.PointerId] = eventData.Position;
            if (_pointers.Count >= 2 && _pinchDistance > 0)
            {
                // Two fingers: the page grows with their distance since they came down, about the point between them.
                var distance = PinchDistance();
                if (distance <= 0) return;
                var points = _pointers.Values.Take(2).ToArray();
                ZoomTo(_pinchZoom * distance / _pinchDistance, FromAreaCentre((points[0] + points[1]) / 2));
                return;
            }
            if (_pinched || !_zoom.CanPan) return;
            _moved = true;
            _zoom.PanBy(eventData.Delta * UnitsPerPixel);
            Layout(redraw: false);
        }

        public void OnEndDrag(PointerEventData eventData)
        {
            if (_moved || _pinched) return;
            var dx = eventData.Position.X - _dragStartX;
            var width = Node.WorldRect.Width;
            if (width <= 0 || Math.Abs(dx) < width * swipeShare) return;
            if (dx < 0) NextPage(); else PreviousPage();
        }
    }
}
