"""A PDF file written object by object, without a PDF library: the writer the media scripts share."""


class PdfObjects:
    """Numbered objects with a catalog and a page tree; pages are added in order."""

    def __init__(self):
        self.objs = []
        self.catalog = self.add(None)
        self.tree = self.add(None)
        self.kids = []

    def add(self, body):
        """Adds an object (its body as bytes) and returns its number."""
        self.objs.append(body)
        return len(self.objs)

    def add_page(self, resources, content, size=(595, 842)):
        """Adds a page (A4 unless `size` gives its width and height in points) with its resources dictionary (bytes) and its content stream (bytes)."""
        c = self.add(b'<< /Length %d >>\nstream\n' % len(content) + content + b'\nendstream')
        self.kids.append(self.add(b'<< /Type /Page /Parent %d 0 R /MediaBox [0 0 %d %d] /Resources %s /Contents %d 0 R >>'
                                  % (self.tree, size[0], size[1], resources, c)))

    def add_broken_page(self):
        """Adds a page-tree entry that refers to no object: a damaged file's page a reader cannot open."""
        self.kids.append(9999)

    def write(self, out, trailer=b''):
        """Writes the file with its cross-reference table to the path `out`; `trailer` is added to the trailer dictionary."""
        self.objs[self.catalog - 1] = b'<< /Type /Catalog /Pages %d 0 R >>' % self.tree
        self.objs[self.tree - 1] = b'<< /Type /Pages /Kids [%s] /Count %d >>' % (b' '.join(b'%d 0 R' % k for k in self.kids), len(self.kids))
        buf = bytearray(b'%PDF-1.4\n%\xe2\xe3\xcf\xd3\n')
        offsets = []
        for n, body in enumerate(self.objs, 1):
            offsets.append(len(buf))
            buf += b'%d 0 obj\n' % n + body + b'\nendobj\n'
        xref = len(buf)
        buf += b'xref\n0 %d\n0000000000 65535 f \n' % (len(self.objs) + 1)
        for o in offsets:
            buf += b'%010d 00000 n \n' % o
        buf += b'trailer\n<< /Size %d /Root %d 0 R %s>>\nstartxref\n%d\n%%%%EOF\n' % (len(self.objs) + 1, self.catalog, trailer, xref)
        open(out, 'wb').write(buf)
