"""pe_version.py EXE — the Windows executable's version resource names the program, not the library it was
built from: the compiler writes the managed file's name (mosswood.dll) as OriginalFilename and InternalName,
and the launcher copies that resource. Rewritten in place (the names are of equal length, so nothing moves).
As a module: version_strings(data) reads the resource's strings, for the package check."""
import struct
import sys


def _resource_data(data, type_id):
    """(file offset, size) of the first resource of a type, or None."""
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    sections = struct.unpack_from("<H", data, pe + 6)[0]
    opt_size = struct.unpack_from("<H", data, pe + 20)[0]
    opt = pe + 24
    magic = struct.unpack_from("<H", data, opt)[0]
    dirs = opt + (112 if magic == 0x20B else 96)
    res_rva = struct.unpack_from("<I", data, dirs + 2 * 8)[0]
    table = opt + opt_size
    spans = []
    for i in range(sections):
        s = table + 40 * i
        vsize, va, rawsize, raw = struct.unpack_from("<IIII", data, s + 8)
        spans.append((va, max(vsize, rawsize), raw))

    def offset(rva):
        for va, size, raw in spans:
            if va <= rva < va + size:
                return raw + rva - va
        return None

    root = offset(res_rva) if res_rva else None
    if root is None:
        return None

    def entries(at):
        named, ids = struct.unpack_from("<HH", data, at + 12)
        for k in range(named + ids):
            name, target = struct.unpack_from("<II", data, at + 16 + 8 * k)
            yield name, target

    for name, target in entries(root):
        if name != type_id or not target & 0x80000000:
            continue
        node = root + (target & 0x7FFFFFFF)
        while True:  # the first name, the first language
            _, target = next(entries(node))
            if not target & 0x80000000:
                rva, size = struct.unpack_from("<II", data, root + target)
                at = offset(rva)
                return None if at is None else (at, size)
            node = root + (target & 0x7FFFFFFF)
    return None


def _nodes(data, at, end):
    """The VS_VERSIONINFO tree from a node: (key, value text or None, start, end) for every node."""
    while at + 6 <= end:
        length, value_length, kind = struct.unpack_from("<HHH", data, at)
        if length == 0:
            return
        key_end = at + 6
        while data[key_end:key_end + 2] != b"\0\0":
            key_end += 2
        key = data[at + 6:key_end].decode("utf-16-le")
        value_at = (key_end + 2 + 3) & ~3
        value = None
        if kind == 1 and value_length:
            value = data[value_at:value_at + 2 * value_length].decode("utf-16-le").rstrip("\0")
        yield key, value, value_at, value_at + (2 * value_length if kind == 1 else value_length)
        children = (value_at + (2 * value_length if kind == 1 else value_length) + 3) & ~3
        yield from _nodes(data, children, at + length)
        at = (at + length + 3) & ~3


def version_strings(data):
    """The version resource's strings (FileDescription, ProductName, ...), or {} when there is none."""
    found = _resource_data(data, 16)
    if found is None:
        return {}
    at, size = found
    return {k: v for k, v, _, _ in _nodes(data, at, at + size) if v is not None}


def main(path):
    data = bytearray(open(path, "rb").read())
    found = _resource_data(data, 16)
    if found is None:
        sys.exit(f"{path} has no version resource")
    at, size = found
    wrong, right = "mosswood.dll".encode("utf-16-le"), "mosswood.exe".encode("utf-16-le")
    for key, value, start, end in list(_nodes(bytes(data), at, at + size)):
        if key in ("OriginalFilename", "InternalName") and value is not None and value.lower() == "mosswood.dll":
            data[start:end] = bytes(data[start:end]).replace(wrong, right)
    open(path, "wb").write(data)


if __name__ == "__main__":
    main(sys.argv[1])
